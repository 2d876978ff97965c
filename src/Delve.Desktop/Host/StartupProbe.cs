using System.Globalization;
using System.Text;

namespace Delve.Desktop.Host;

/// <summary>
/// Start-up timing for the start-up bench, off unless DELVE_STARTUP_PROBE names a scene: the
/// program notes the wall-clock moment each stage of its start ends, and once the first frame of
/// that scene is on screen it prints them all on one line and closes as if the window had been
/// closed. The moments are UTC ticks, so the bench can subtract the moment it started the process.
/// </summary>
public sealed class StartupProbe
{
    public const string Variable = "DELVE_STARTUP_PROBE";

    private readonly List<(string Stage, long Ticks)> marks = [];
    private readonly string scene;
    private readonly TextWriter output;
    private string? lastStepped;
    private string? lastPresented;

    private StartupProbe(string scene, TextWriter output)
    {
        this.scene = scene;
        this.output = output;
    }

    /// <summary>The probe asked for by the environment, printing to output; or null (a player's start).</summary>
    public static StartupProbe? From(Func<string, string?> environment, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(output);
        var scene = environment(Variable);
        if (string.IsNullOrWhiteSpace(scene))
        {
            return null;
        }

        var probe = new StartupProbe(scene.Trim(), output);
        probe.Mark("main");
        return probe;
    }

    /// <summary>True once the scene the probe waits for has been presented.</summary>
    public bool Done { get; private set; }

    /// <summary>Notes that a stage ended now; safe from any thread (content is read on the thread pool).</summary>
    public void Mark(string stage)
    {
        var now = DateTime.UtcNow.Ticks;
        lock (marks)
        {
            marks.Add((stage, now));
        }
    }

    /// <summary>After a frame's step: marks the first step of each scene.</summary>
    public void Stepped(string activeScene)
    {
        if (activeScene != lastStepped)
        {
            lastStepped = activeScene;
            Mark("step." + activeScene);
        }
    }

    /// <summary>After a frame is presented: marks a scene's first frame, and prints the line at the awaited one.</summary>
    public void Presented(string activeScene)
    {
        if (Done || activeScene == lastPresented)
        {
            return;
        }

        lastPresented = activeScene;
        Mark("frame." + activeScene);
        if (!string.Equals(activeScene, scene, StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        Done = true;
        var line = new StringBuilder("startup-probe");
        lock (marks)
        {
            foreach (var (stage, ticks) in marks)
            {
                line.Append(CultureInfo.InvariantCulture, $" {stage}={ticks}");
            }
        }

        output.WriteLine(line.ToString());
        output.Flush();
    }
}
