using Delve.Engine;
using Delve.Game.Content;

namespace Delve.Game.Scenes;

/// <summary>The scenes of the game, by name; the host registers them all at start.</summary>
public static class GameScenes
{
    private static readonly (string Name, Action<World> Build)[] Scenes =
    [
        (HomeScene.Name, HomeScene.Build),
        (ArenaScene.Name, ArenaScene.Build),
        (GameScene.Name, GameScene.Build),
    ];

    /// <summary>The names Register gives, known without a world (the command line's help needs them before one exists).</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Scenes.Select(static s => s.Name)];

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Their controllers keep their program-run state there from the first frame on.
        ProgramRun.Of(world);
        foreach (var (name, build) in Scenes)
        {
            world.RegisterScene(name, build);
        }
    }

    /// <summary>The world's content, loaded from the shipped folder when it has none yet.</summary>
    public static GameContent Content(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ProgramRun.Of(world).Content ?? GameContent.Load(world, ContentFolder.Default);
    }
}
