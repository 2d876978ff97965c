using System.Globalization;

namespace Delve.Desktop.Tests.Host;

/// <summary>The start-up bench's probe in the real game: the moments of the start, printed at the frame it waits for.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public class StartupProbeWindowTests
{
    [WindowFact]
    public void AFreshStartMarksEachStageAndClosesAtTheTutorialsFirstFrame()
    {
        // A new player's start shows home for a frame, then the tutorial run: the probe waits for the run.
        var run = DelveProcess.Script("DELVE_STARTUP_PROBE=game $DELVE");

        Assert.True(run.Code == 0, run.Output);
        var line = Assert.Single(run.Out.Split('\n'), l => l.StartsWith("startup-probe ", StringComparison.Ordinal));
        var marks = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(static p => p.Split('='))
            .ToDictionary(static p => p[0], static p => long.Parse(p[1], CultureInfo.InvariantCulture));
        string[] order = ["main", "parsed", "services", "window", "renderer", "content", "step.Home", "frame.Home", "step.Game", "frame.Game"];
        Assert.All(order, stage => Assert.True(marks.ContainsKey(stage), $"no {stage} in {line}"));
        Assert.Equal(order, order.OrderBy(s => marks[s]));
        Assert.True(marks["content.read"] <= marks["content.built"] && marks["content.built"] <= marks["content"], line);
    }
}
