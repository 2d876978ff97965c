namespace Delve.Engine;

public sealed partial class World
{
    private readonly Dictionary<string, Action<World>> sceneBuilders = new(StringComparer.Ordinal);
    private string? pendingScene;
    private bool sceneLoadedAtNextFrame;

    /// <summary>The scene whose objects are live now.</summary>
    public Scene ActiveScene { get; private set; }

    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>Registers how a scene is built: the builder creates its objects.</summary>
    public void RegisterScene(string name, Action<World> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"There is no scene named '{name}'. Known scenes: {string.Join(", ", sceneBuilders.Keys)}.", nameof(name));
        }

        pendingScene = name;
    }

    public bool IsSceneLoadPending => pendingScene is not null;

    /// <summary>
    /// Builds the scene LoadScene asked for now, outside a frame, instead of as the next frame
    /// starts: a host builds its first scene while the window opens. Its objects are made and
    /// awake; they start in the next frame, and the scene counts as loaded when that frame starts,
    /// as if it had been built there.
    /// </summary>
    public void PrepareScene()
    {
        if (pendingScene is null)
        {
            return;
        }

        ApplyPendingScene();
        sceneLoadedAtNextFrame = true;
    }

    private void ApplyPendingScene()
    {
        if (pendingScene is null)
        {
            return;
        }

        var name = pendingScene;
        pendingScene = null;
        UnloadActiveScene();
        ResetSceneState();
        ActiveScene = new Scene(name);
        Time.MarkSceneLoaded();
        // The whole scene is built before anything wakes, then it wakes in run order.
        BeginBatch(byRunOrder: true);
        try
        {
            CrashTest?.At(CrashTest.SceneBuildPoint);
            sceneBuilders[name](this);
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>
    /// What a scene may set on the world goes back to how a new world has it, so a scene gets only
    /// what it declares itself, never what the last one left: lighting and fog, key bindings, the time scale.
    /// </summary>
    private void ResetSceneState()
    {
        RenderSettings.Reset();
        keys?.Clear();
        Time.TimeScale = 1f;
    }

    private void UnloadActiveScene()
    {
        var roots = ActiveScene.Objects.Where(static o => o.IsAlive && o.Transform.Parent is null).ToArray();
        foreach (var root in roots)
        {
            root.DeactivateTree();
        }

        foreach (var root in roots)
        {
            Destroy(root);
        }

        FlushDestroyed();
        pending.RemoveAll(static p => (p.Target is not null && !p.Target.IsAlive) || (p.DestroyTarget is not null && !p.DestroyTarget.IsAlive));
        startQueue.RemoveAll(static b => !b.IsAlive);
        Compact();
    }
}
