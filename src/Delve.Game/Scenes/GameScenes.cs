using Delve.Engine;
using Delve.Game.Content;

namespace Delve.Game.Scenes;

/// <summary>The scenes of the game, by name; the host registers them all at start.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Their controllers keep their program-run state there from the first frame on.
        ProgramRun.Of(world);
        world.RegisterScene(HomeScene.Name, HomeScene.Build);
        world.RegisterScene(ArenaScene.Name, ArenaScene.Build);
        world.RegisterScene(GameScene.Name, GameScene.Build);
    }

    /// <summary>The world's content, loaded from the shipped folder when it has none yet.</summary>
    public static GameContent Content(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ProgramRun.Of(world).Content ?? GameContent.Load(world, ContentFolder.Default);
    }
}
