using System.Globalization;
using Delve.Desktop.Cli;
using Delve.Engine;
using Delve.Engine.Replay;
using Delve.Engine.Storage;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Simulation;

namespace Delve.Desktop.Host;

/// <summary>
/// A window session's recording from its first frame to its close, and what a replay needs of
/// a recording to start where the session started: the same build, content, seed, settings,
/// window and save.
/// </summary>
public sealed class SessionRecording
{
    /// <summary>The data folder's files a session reads, kept in its recording.</summary>
    public static readonly IReadOnlyList<string> DataFiles = [SaveFile, SaveFile + ".bak"];

    // Saves are small; a bigger file is not one the game would read either.
    private const long MaxDataFile = 16 * 1024 * 1024;

    private const string LaunchScene = "scene";
    private const string LaunchDungeon = "dungeon";
    private const string LaunchDebug = "debug";

    private SessionRecording(SessionRecorder recorder, World world)
    {
        Recorder = recorder;
        Watch = new SessionWatch(world);
    }

    public static string SaveFile => SaveManager.FileName.TrimStart('/');

    public SessionRecorder Recorder { get; }

    /// <summary>Watches the runs, for the lines the recording ends with.</summary>
    public SessionWatch Watch { get; }

    /// <summary>The state's hash after the last frame, taken before the scene closes.</summary>
    public string? State { get; set; }

    /// <summary>
    /// Starts recording a session about to begin: into the file asked for, else, when the settings
    /// keep the last sessions, into the next file of the data folder's recordings; else none.
    /// A file that cannot be made is a warning (or, asked for by name, an error and false).
    /// </summary>
    public static bool TryBegin(World world, WindowSettings window, string? path, IReadOnlyList<string> overlays, out SessionRecording? recording, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(error);
        recording = null;
        var data = world.Storage!.DataFolder;
        var named = path is not null;
        try
        {
            path ??= world.Settings.RecordSessions > 0 ? SessionRecordings.Next(data, world.Settings.RecordSessions, DateTimeOffset.UtcNow, world.Log) : null;
            if (path is null)
            {
                return true;
            }

            var recorder = SessionRecorder.Create(path, Header(world, window, overlays));
            recording = new SessionRecording(recorder, world);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (named)
            {
                error.WriteLine($"delve: cannot record into {path}: {e.Message}");
                return false;
            }

            world.Log.Warning($"This session is not recorded: {e.Message}");
            return true;
        }
    }

    /// <summary>The content folders a session plays, the shipped one first, in the order they lie over each other.</summary>
    public static IReadOnlyList<string> ContentFolders(IReadOnlyList<string> overlays) => [ContentFolder.Default, .. overlays];

    /// <summary>After each frame: the runs' lines.</summary>
    public void AfterFrame(float deltaTime) => Watch.AfterFrame(deltaTime);

    /// <summary>Once the scene has closed (the home scene saved): the footer, and the file is closed.</summary>
    public void Finish(World world, bool crashed)
    {
        ArgumentNullException.ThrowIfNull(world);
        try
        {
            Recorder.Finish(new RecordingFooter
            {
                Ended = crashed ? RecordingFooter.Crashed : RecordingFooter.Closed,
                State = crashed ? null : State,
                Save = StateHash.OfFile(Path.Combine(world.Storage!.DataFolder, SaveFile)),
                Lines = [.. Watch.Records.Select(static r => r.Outcome)],
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"The recording {Recorder.Path} could not be closed: {e.Message}");
        }
    }

    /// <summary>What the session starts from, read before its first frame.</summary>
    public static RecordingHeader Header(World world, WindowSettings window, IReadOnlyList<string> overlays)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(window);
        var launch = new Dictionary<string, string>(StringComparer.Ordinal);
        if (window.Scene is { } scene)
        {
            launch[LaunchScene] = scene;
        }

        if (window.Dungeon is { } dungeon)
        {
            launch[LaunchDungeon] = dungeon.ToString(CultureInfo.InvariantCulture);
        }

        if (window.Debug)
        {
            launch[LaunchDebug] = "true";
        }

        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in DataFiles)
        {
            var path = Path.Combine(world.Storage!.DataFolder, name);
            if (FileKinds.Of(path) == FileKind.Regular && new FileInfo(path).Length <= MaxDataFile)
            {
                files[name] = File.ReadAllBytes(path);
            }
        }

        return new RecordingHeader
        {
            Version = DelveCommandLine.Version,
            ContentHash = ContentDigest.Of(ContentFolders(overlays)),
            ContentFolders = overlays,
            Seed = world.Random.Seed,
            WindowWidth = window.Width,
            WindowHeight = window.Height,
            Fullscreen = window.Fullscreen,
            Started = DateTimeOffset.UtcNow,
            Launch = launch,
            Settings = world.Settings with { TelemetryHost = null },
            Files = files,
        };
    }

    /// <summary>Why this program cannot replay the recording (one sentence), or null when it can.</summary>
    public static string? Refusal(Recording recording, string name, string contentHash)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var header = recording.Header;
        if (header.Version != DelveCommandLine.Version)
        {
            return $"{name} was recorded by Delve {header.Version} and this is Delve {DelveCommandLine.Version}, so it would not play the same; replay it with the version that recorded it.";
        }

        if (header.ContentHash != contentHash)
        {
            return $"{name} was recorded with other content (content {header.ContentHash}, this content is {contentHash}), so it would not play the same; replay it with the content it was recorded with.";
        }

        return null;
    }

    /// <summary>The window a replay opens: the recorded size and start, not this machine's settings.</summary>
    public static WindowSettings Window(RecordingHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        return new WindowSettings
        {
            Width = Math.Clamp(header.WindowWidth, WindowSettings.MinimumWidth, GameSettings.MaxWindowSide),
            Height = Math.Clamp(header.WindowHeight, WindowSettings.MinimumHeight, GameSettings.MaxWindowSide),
            WidthGiven = true,
            HeightGiven = true,
            Fullscreen = header.Fullscreen,
            Scene = header.Launch.GetValueOrDefault(LaunchScene),
            Dungeon = header.Launch.TryGetValue(LaunchDungeon, out var d) && int.TryParse(d, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null,
            Debug = header.Launch.ContainsKey(LaunchDebug),
        };
    }

    /// <summary>Why a folder cannot take a replay's save (it holds one already: a replay never overwrites a save), or null.</summary>
    public static string? DataFolderProblem(string dataFolder)
    {
        var taken = DataFiles.FirstOrDefault(n => FileKinds.Of(Path.Combine(dataFolder, n)) != FileKind.Missing);
        return taken is null ? null : $"{Path.Combine(dataFolder, taken)} is there already; a replay plays on a fresh data folder and never on a save, so name an empty or new folder.";
    }

    /// <summary>Puts the recorded save (and its backup) into a fresh data folder, as the session found its own.</summary>
    public static void Restore(RecordingHeader header, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(header);
        Directory.CreateDirectory(dataFolder);
        foreach (var name in DataFiles)
        {
            if (header.Files.TryGetValue(name, out var bytes))
            {
                File.WriteAllBytes(Path.Combine(dataFolder, name), bytes);
            }
        }
    }

    /// <summary>A replay's world takes the recorded settings and posts nothing.</summary>
    public static void Apply(RecordingHeader header, World world)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(world);
        world.Settings = (header.Settings ?? new GameSettings()) with { TelemetryHost = null };
        world.Telemetry?.Dispose();
        world.Telemetry = null;
        // The options the session changes are replayed, not written to the player's settings, and
        // a telemetry switch flipped in it posts nothing.
        world.SettingsPath = null;
        world.TelemetryTarget = null;
        DeviceServices.ApplyVolumes(world);
    }
}
