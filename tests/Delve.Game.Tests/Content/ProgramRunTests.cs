/*
 * Checks how a World carries the game's own state, which ProgramRun.Of gives and the statics of
 * SceneManager and FPSUpdate use through the entered world. Reading the SceneManager values works
 * without that state, but subscribing to an update needs it, and a foreign object in ProgramState
 * is refused.
 */
using Delve.Engine;
using Delve.Game.Content;
using Delve.Game.Core;
using Delve.Game.Run;

namespace Delve.Game.Tests.Content;

public class ProgramRunTests
{
    [Fact]
    public void AWorldWithoutTheGamesStateSaysHowToGiveIt()
    {
        using var bare = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        using (bare.Enter())
        {
            // The statics that read a default outside a run read it here too.
            Assert.False(SceneManager.created);
            Assert.Equal(0, SceneManager.TotalPlayedTime);
            Assert.Null(SceneManager.Player);
            var none = Assert.Throws<InvalidOperationException>(() => FPSUpdate.OnUpdate += Nothing);
            Assert.Contains("ProgramRun.Of(world)", none.Message, StringComparison.Ordinal);

            bare.ProgramState = new object();
            var other = Assert.Throws<InvalidOperationException>(() => ProgramRun.Of(bare));
            Assert.Contains("is of type Object, not the game's", other.Message, StringComparison.Ordinal);
        }

        static void Nothing()
        {
        }
    }

    [Fact]
    public void EachWorldHasItsOwn()
    {
        using var a = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        using var b = new World(new WorldOptions { LogSink = new MemoryLogSink() });
        using (a.Enter())
        {
            // The first call gives the world its state; without it the subscription below would
            // throw, as the other test shows.
            ProgramRun.Of(a);
            FPSUpdate.OnSlowUpdate += static () => { };
            SceneManager.TotalPlayedTime = 12;
        }

        Assert.Same(ProgramRun.Of(a), ProgramRun.Of(a));
        // Of takes the world as an argument, so no world has to be entered here, unlike for
        // SceneManager below.
        Assert.Equal(1, ProgramRun.Of(a).TickLists.SlowUpdateCount);
        Assert.Equal(0, ProgramRun.Of(b).TickLists.SlowUpdateCount);
        using (b.Enter())
        {
            Assert.Equal(0, SceneManager.TotalPlayedTime);
        }
    }
}
