using System.Globalization;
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
        string At(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

        // Each key goes down and up in one burst, so both land between two frames; the click is held.
        var run = DelveProcess.Script($"""
            $DELVE --scene Showcase &
            game=$!
            id=$(xdotool search --sync --name '^Delve$' | head -1)
            sleep 1
            xdotool mousemove --window "$id" 270 480
            sleep 0.3
            xdotool keydown Return keyup Return
            sleep 0.4
            xdotool keydown 1 keyup 1
            sleep 0.4
            xdotool mousemove --window "$id" {At(button.X)} {At(button.Y)} mousedown 1 sleep 0.15 mouseup 1
            sleep 0.5
            kill $game
            wait $game
            exit 0
            """);

        Assert.True(run.Code == 0, run.Output);
        var presses = run.Out.Split('\n').Where(l => l.StartsWith("showcase: button pressed", StringComparison.Ordinal)).ToList();
        Assert.Equal(["showcase: button pressed, 1 in all", "showcase: button pressed, 2 in all", "showcase: button pressed, 3 in all"], presses);
        Assert.DoesNotContain("ALSA", run.Err, StringComparison.Ordinal);
        Assert.InRange(run.Out.Split('\n').Count(l => l.StartsWith("audio:", StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.Contains("Terminated", StringComparison.Ordinal));
    }
}
