using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Delve.Desktop.Tests;

/// <summary>
/// The real `delve` in a window on a virtual display of its own, with a test's hands on it: real X
/// input (xdotool), photos (scrot), and the game's own signals (DELVE_SIGNALS) to wait for instead
/// of the clock. Every wait is bounded generously and, when it runs out, fails with all the game said.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The longest any one wait may take, for a machine busy with other test projects.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>Seconds of the game's own clock a photo waits after the last input, for glides and fades to end.</summary>
    public const float Settle = 1f;

    private readonly VirtualDisplay display;
    private readonly Process game;
    private readonly List<string> lines = [];
    private readonly StringBuilder errors = new();
    private int waited;
    private bool ended;
    private float lastInput;
    private float lastSignal;
    private (string Id, string X, string Y, string Width, string Height)? window;

    private GameSession(VirtualDisplay display, Process game, string home)
    {
        this.display = display;
        this.game = game;
        Home = home;
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (lines)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    /// <summary>The run's own folder; its data folder is "data" inside.</summary>
    public string Home { get; }

    public string DataFolder => Path.Combine(Home, "data");

    /// <summary>The settings file the game reads and writes.</summary>
    public string SettingsFile => Path.Combine(Home, "config", "Delve", "settings.json");

    /// <summary>Writes a settings file into a config folder, before a start.</summary>
    public static Action<string> WithSettings(string json) => config =>
    {
        Directory.CreateDirectory(Path.Combine(config, "Delve"));
        File.WriteAllText(Path.Combine(config, "Delve", "settings.json"), json);
    };

    /// <summary>Starts the game with the data folder made ready first, and these changes to the environment.</summary>
    public static GameSession Start(Action<string>? prepareData = null, IReadOnlyDictionary<string, string?>? environment = null, params string[] args) =>
        Start(prepareData, environment, null, args);

    /// <summary>The same, with the config folder (where Delve/settings.json lives) made ready first too.</summary>
    public static GameSession Start(Action<string>? prepareData, IReadOnlyDictionary<string, string?>? environment, Action<string>? prepareConfig, params string[] args)
    {
        var display = VirtualDisplay.Start();
        var home = Directory.CreateTempSubdirectory("delve-session-").FullName;
        if (prepareConfig is not null)
        {
            var config = Path.Combine(home, "config");
            Directory.CreateDirectory(config);
            prepareConfig(config);
        }

        var variables = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["DELVE_SIGNALS"] = "1" };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            variables[name] = value;
        }

        var start = DelveProcess.StartInfo(home, "dotnet", [DelveProcess.Program, .. args], variables, prepareData);
        var game = Process.Start(start)!;
        game.StandardInput.Close();
        return new GameSession(display, game, home);
    }

    /// <summary>Everything the game has said so far, standard output then standard error.</summary>
    public string Output
    {
        get
        {
            lock (lines)
            {
                return string.Join('\n', lines) + "\n" + errors;
            }
        }
    }

    /// <summary>Waits for the next line of standard output, after those already waited for, that matches.</summary>
    public string WaitFor(Func<string, bool> match, string what)
    {
        var until = DateTime.UtcNow + Patience;
        lock (lines)
        {
            while (true)
            {
                for (; waited < lines.Count; waited++)
                {
                    if (match(lines[waited]))
                    {
                        return lines[waited++];
                    }
                }

                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || ended)
                {
                    var why = ended ? "before it ended" : $"within {Patience.TotalSeconds} s";
                    throw new Xunit.Sdk.XunitException($"The game never said {what} ({why}):\n{string.Join('\n', lines)}\n{errors}");
                }

                Monitor.Wait(lines, left);
            }
        }
    }

    /// <summary>Waits until a scene's first frame is on screen.</summary>
    public void WaitShown(string scene) =>
        lastInput = Clock(WaitFor(l => l.StartsWith($"signal shown {scene} ", StringComparison.Ordinal), $"that {scene} was shown"));

    /// <summary>A key down and up in one burst, so both can land between two frames; waits until the game took it.</summary>
    public void Press(string key)
    {
        _ = Window;
        Xdotool("keydown", key, "keyup", key);
        WaitForInput("key");
    }

    /// <summary>A click at window pixels: the button goes down, the game sees it, then it comes up and the game sees that.</summary>
    public void Click(int x, int y)
    {
        MouseTo(x, y);
        Xdotool("mousedown", "1");
        WaitForInput("pointer-down");
        Xdotool("mouseup", "1");
        WaitForInput("pointer-up");
    }

    /// <summary>Waits until the game's own clock has run this much further than at the last signal seen.</summary>
    public void WaitClock(float seconds)
    {
        float from;
        lock (lines)
        {
            from = lastSignal;
        }

        WaitFor(l => l.StartsWith("signal ", StringComparison.Ordinal) && Clock(l) >= from + seconds, $"{seconds} s more of its clock");
    }

    /// <summary>The window's place and size on the display as X has them now.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var id = Window.Id;
        var g = Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(static l => l.Split('=')).ToDictionary(static p => p[0], static p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (g["X"], g["Y"], g["WIDTH"], g["HEIGHT"]);
    }

    /// <summary>The game's window, for xdotool's words.</summary>
    public string WindowId => Window.Id;

    /// <summary>Moves the pointer to window pixels.</summary>
    public void MouseTo(int x, int y) => Xdotool("mousemove", "--sync", "--window", Window.Id, Number(x), Number(y));

    /// <summary>Real X input, as xdotool words; it does not wait for the game.</summary>
    public void Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>
    /// Waits until a frame that took that input (key, pointer-down or pointer-up) is on screen;
    /// naming it keeps a late line of an earlier input from answering for this one.
    /// </summary>
    public void WaitForInput(string what) =>
        lastInput = Clock(WaitFor(l => l.StartsWith($"signal input {what} ", StringComparison.Ordinal), $"that it took the {what}"));

    /// <summary>Photographs the window once the game has run for a moment of its own time since the last input.</summary>
    public void Photo(string path)
    {
        var after = lastInput + Settle;
        WaitFor(l => l.StartsWith("signal ", StringComparison.Ordinal) && Clock(l) >= after, $"a frame {Settle} s after the last input");
        var w = Window;
        Run("scrot", "-o", "-a", $"{w.X},{w.Y},{w.Width},{w.Height}", path);
    }

    /// <summary>Asks the game to stop as a desktop does (SIGTERM) and waits for it to end.</summary>
    public DelveRun Stop()
    {
        if (!game.HasExited)
        {
            Run("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
        }

        return WaitForExit();
    }

    /// <summary>Waits for the game to end on its own.</summary>
    public DelveRun WaitForExit()
    {
        if (!game.WaitForExit(Patience))
        {
            game.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"The game did not end:\n{Output}");
        }

        // The last lines of both streams.
        game.WaitForExit();
        lock (lines)
        {
            return new DelveRun(game.ExitCode, string.Join('\n', lines) + "\n", errors.ToString());
        }
    }

    public void Dispose()
    {
        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        game.Dispose();
        display.Dispose();
        Directory.Delete(Home, recursive: true);
    }

    /// <summary>The game's window, found the first time it is needed, with the pointer put over it: keys go to the window under the pointer.</summary>
    private (string Id, string X, string Y, string Width, string Height) Window
    {
        get
        {
            if (window is null)
            {
                var id = Run("xdotool", "search", "--sync", "--name", "^Delve$").Split('\n')[0].Trim();
                var geometry = Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(static l => l.Split('=')).ToDictionary(static p => p[0], static p => p[1]);
                window = (id, geometry["X"], geometry["Y"], geometry["WIDTH"], geometry["HEIGHT"]);
                Run("xdotool", "mousemove", "--sync", "--window", id, "270", "200");
            }

            return window.Value;
        }
    }

    /// <summary>A line of standard output, or its end (null).</summary>
    private void Keep(string? line)
    {
        lock (lines)
        {
            if (line is null)
            {
                ended = true;
            }
            else
            {
                lines.Add(line);
                if (line.StartsWith("signal ", StringComparison.Ordinal) && line.Contains("clock=", StringComparison.Ordinal))
                {
                    lastSignal = Clock(line);
                }
            }

            Monitor.PulseAll(lines);
        }
    }

    /// <summary>The game's clock at the end of a signal line.</summary>
    private static float Clock(string signal) => float.Parse(signal[(signal.LastIndexOf("clock=", StringComparison.Ordinal) + 6)..], CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private string Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill();
            throw new Xunit.Sdk.XunitException($"{tool} {string.Join(' ', args)} did not end.");
        }

        if (process.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}\n{Output}");
        }

        return output.Result;
    }
}
