using Delve.Desktop.Showcase;
using Delve.Engine.Rendering;

namespace Delve.Desktop.Tests.Host;

/// <summary>The real window driven by real X input (xdotool), as a remote desktop or an input tool delivers it.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public class InputWindowTests
{
    [WindowFact("xdotool")]
    public void InstantKeyTapsAllCountAndTheStartSaysNothingButOneLineAboutSound()
    {
        var box = new Letterbox(1080, 1920, 540, 960);
        var button = box.LogicalToWindow(ShowcaseScene.ButtonRect.Center);

        DelveRun run;
        using (var game = GameSession.Start(args: ["--scene", "Showcase"]))
        {
            game.WaitShown("Showcase");
            game.MouseTo(270, 480);
            // Each key goes down and up in one burst, so both can land between two frames; the click is held until the game saw it.
            game.Xdotool("keydown", "Return", "keyup", "Return");
            game.WaitFor(static l => l == "showcase: button pressed, 1 in all", "the first press");
            game.Xdotool("keydown", "1", "keyup", "1");
            game.WaitFor(static l => l == "showcase: button pressed, 2 in all", "the second press");
            game.MouseTo((int)button.X, (int)button.Y);
            game.Xdotool("mousedown", "1");
            game.WaitForInput("pointer-down");
            game.Xdotool("mouseup", "1");
            game.WaitFor(static l => l == "showcase: button pressed, 3 in all", "the click");
            run = game.Stop();
        }

        Assert.True(run.Code == 0, run.Output);
        var presses = run.Out.Split('\n').Where(l => l.StartsWith("showcase: button pressed", StringComparison.Ordinal)).ToList();
        Assert.Equal(["showcase: button pressed, 1 in all", "showcase: button pressed, 2 in all", "showcase: button pressed, 3 in all"], presses);
        Assert.DoesNotContain("ALSA", run.Err, StringComparison.Ordinal);
        Assert.InRange(run.Out.Split('\n').Count(l => l.StartsWith("audio:", StringComparison.Ordinal)), 0, 1);
        Assert.Equal(string.Empty, run.Err);
    }
}
