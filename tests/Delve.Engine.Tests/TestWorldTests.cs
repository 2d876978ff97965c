/*
 * Exercises the rules TestWorld puts on logging: an unannounced warning throws at the call that
 * logs it, and a line announced with Expect has to appear exactly once. A warning during teardown
 * fails a passing test but does not replace a failure already on its way out. The tests whose
 * failure may come from teardown call Dispose by hand, so that they can catch what it throws.
 */
using Delve.Testing;
using Xunit.Sdk;

namespace Delve.Engine.Tests;

/// <summary>The log-strict harness every headless test stands on.</summary>
public class TestWorldTests
{
    private sealed class LoudOnDestroy : Behaviour
    {
        protected override void OnDestroy() => World.Log.Warning("torn down loudly");
    }

    [Fact]
    public void AnUnannouncedWarningFailsWhereItIsLoggedWithItsText()
    {
        var t = new TestWorld();
        var e = Assert.Throws<XunitException>(() => t.World.Log.Warning("the save is gone"));
        Assert.Contains("the save is gone", e.Message, StringComparison.Ordinal);
        t.Dispose();
    }

    [Theory]
    [InlineData(0, "never logged")]
    [InlineData(2, "more often than expected")]
    public void AnAnnouncedLineMustAppearExactlyOnce(int times, string complaint)
    {
        var t = new TestWorld();
        t.Expect(LogLevel.Warning, "backup");
        // Level counts as well as text: the error logged next meets this expectation but not the
        // warning's, so zero warnings still ends in "never logged".
        t.Expect(LogLevel.Error, "backup");
        t.World.Log.Error("no backup");
        // Wraps both the logging and the Dispose, so the complaint is caught whichever of them
        // throws.
        var e = Record.Exception(() =>
        {
            try
            {
                for (var i = 0; i < times; i++)
                {
                    t.World.Log.Warning("reading the backup");
                }
            }
            finally
            {
                t.Dispose();
            }
        });
        Assert.Contains(complaint, Assert.IsType<XunitException>(e).Message, StringComparison.Ordinal);

        using var once = new TestWorld();
        once.Expect(LogLevel.Warning, "backup");
        once.World.Log.Warning("reading the backup");
        once.World.Log.Info("infos are never judged");
    }

    [Fact]
    public void AFailingAssertionIsWhatTheTestReportsEvenWhenTeardownWarns()
    {
        var t = new TestWorld();
        t.Expect(LogLevel.Warning, "a line the test never reaches");
        t.World.CreateObject("loud").AddComponent<LoudOnDestroy>();
        t.Step();
        var e = Record.Exception(() =>
        {
            try
            {
                Assert.Equal(1, 2);
            }
            finally
            {
                // Runs while the EqualException is in flight. An exception thrown out of a finally
                // block would replace it, and the exact type check below would fail.
                t.Dispose();
            }
        });
        Assert.IsType<EqualException>(e);
    }

    [Fact]
    public void AWarningAtTeardownOfAPassingTestStillFailsIt()
    {
        var t = new TestWorld();
        t.World.CreateObject("loud").AddComponent<LoudOnDestroy>();
        t.Step();
        var e = Assert.Throws<XunitException>(t.Dispose);
        Assert.Contains("torn down loudly", e.Message, StringComparison.Ordinal);
    }
}
