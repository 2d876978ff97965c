using Delve.Engine;

namespace Delve.Game.Content;

/// <summary>
/// The content of one world: assets (authored objects with run-time state that live for the whole
/// program run) and templates (factories of scene objects), built from a checked content set.
/// </summary>
public sealed partial class GameContent
{
    private GameContent(ContentSet source)
    {
        Source = source;
        Assets = new GameAssets();
        Templates = new GameTemplates();
    }

    public ContentSet Source { get; }

    public GameAssets Assets { get; }

    public GameTemplates Templates { get; }

    /// <summary>The lighting, fog and background each scene declares.</summary>
    public SceneRender HomeRender { get; private set; } = SceneRender.From(null);

    public SceneRender ArenaRender { get; private set; } = SceneRender.From(null);

    public SceneRender RunRender { get; private set; } = SceneRender.From(null);

    /// <summary>The content of the current world.</summary>
    public static GameContent Current =>
        ProgramRun.Current.Content ?? throw new InvalidOperationException(
            "This world has no content: call GameContent.Load(world, folder) or GameContent.Install(world, set) first.");

    /// <summary>Reads and checks a content folder, then installs it; bad content throws with every problem listed.</summary>
    public static GameContent Load(World world, string directory)
    {
        var result = ContentLoader.Load(directory);
        if (!result.Ok)
        {
            throw new ContentException(result.Problems);
        }

        var content = Install(world, result.Content);
        // Loading is the start's long pause already: collect its garbage here, not in a frame of play.
        World.CollectAfterLoading();
        return content;
    }

    /// <summary>Builds fresh assets and templates from checked content and makes them this world's.</summary>
    public static GameContent Install(World world, ContentSet set)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = Build(set);
        ProgramRun.Of(world).Content = content;
        return content;
    }

    /// <summary>
    /// Builds fresh assets and templates from checked content for one world, which gets them with
    /// Install. Building touches no world, so it can run on another thread while the window opens.
    /// </summary>
    public static GameContent Build(ContentSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var content = new GameContent(set);
        content.BuildItems();
        content.BuildAccount();
        content.BuildHero();
        content.BuildUnits();
        content.BuildHome();
        content.BuildArena();
        content.BuildRun();
        content.HomeRender = SceneRender.From(set.Single(ContentKinds.Home)?.Data.render);
        content.ArenaRender = SceneRender.From(set.Single(ContentKinds.Arena)?.Data.render);
        content.RunRender = SceneRender.From(content.RunSettings.render);
        return content;
    }
}

/// <summary>Content that cannot be used, with every problem found in it.</summary>
public sealed class ContentException(IReadOnlyList<ContentProblem> problems)
    : Exception("The content has problems:" + Environment.NewLine + string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<ContentProblem> Problems { get; } = problems;
}
