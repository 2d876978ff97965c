using Delve.Engine;
using Delve.Engine.Replay;
using Delve.Game.Content;
using Delve.Game.Simulation;

namespace Delve.Desktop.Host;

/// <summary>
/// A replay from its start to its verdict: checks the recording fits this program and content,
/// lays the recorded save into a fresh data folder, and once the scene has closed compares what
/// the replay ended with (the state, the save, the runs' lines) with what the session ended with.
/// </summary>
public sealed class ReplayStart
{
    private readonly bool temporary;

    private ReplayStart(Recording recording, string name, string dataFolder, bool temporary, IReadOnlyList<string> overlays)
    {
        Overlays = overlays;
        Recording = recording;
        Name = name;
        DataFolder = dataFolder;
        this.temporary = temporary;
    }

    public Recording Recording { get; }

    /// <summary>The content folders laid over the shipped content: the recording's, unless the command line names others.</summary>
    public IReadOnlyList<string> Overlays { get; }

    /// <summary>The recording's file, as the player named it.</summary>
    public string Name { get; }

    public string DataFolder { get; }

    public ReplaySession? Session { get; private set; }

    /// <summary>
    /// Readies a replay, or says in one sentence why it cannot be (another version, other content,
    /// a data folder that holds a save) and returns null.
    /// </summary>
    public static ReplayStart? Prepare(Recording recording, string name, string? dataDir, IReadOnlyList<string> contentFolders, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(contentFolders);
        ArgumentNullException.ThrowIfNull(error);
        var overlays = contentFolders.Count > 0 ? contentFolders : recording.Header.ContentFolders;
        var refusal = SessionRecording.Refusal(recording, name, ContentDigest.Of(SessionRecording.ContentFolders(overlays)));
        if (refusal is not null)
        {
            error.WriteLine("delve replay: " + refusal);
            return null;
        }

        string folder;
        if (dataDir is not null)
        {
            folder = Path.GetFullPath(dataDir);
            if (SessionRecording.DataFolderProblem(folder) is { } problem)
            {
                error.WriteLine("delve replay: " + problem);
                return null;
            }
        }
        else
        {
            folder = Directory.CreateTempSubdirectory("delve-replay-").FullName;
        }

        try
        {
            SessionRecording.Restore(recording.Header, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"delve replay: the recorded save cannot be laid into {folder}: {e.Message}");
            return null;
        }

        return new ReplayStart(recording, name, folder, temporary: dataDir is null, overlays);
    }

    /// <summary>The replay, on the driver that runs its frames.</summary>
    public ReplaySession Begin(FrameDriver driver) => Session = new ReplaySession(driver, Recording);

    /// <summary>
    /// After the scene has closed: the closing line and the verdict. A replay that differs from its
    /// session sets the code to 1; one that stopped on the error its session stopped on keeps the
    /// crash's code. A temporary data folder goes, unless a crash left its log there.
    /// </summary>
    public void Close(World world, bool crashed, TextWriter output, TextWriter error, ref int code)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (Session is { } session)
        {
            var verdict = Verdict(session, crashed, StateHash.OfFile(Path.Combine(DataFolder, SessionRecording.SaveFile)), output);
            if (verdict is not null && code == 0)
            {
                error.WriteLine("delve replay: " + verdict);
                code = 1;
            }
        }

        if (temporary && !crashed)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                world.Log.Warning($"The replay's data folder {DataFolder} could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>Prints the closing line and what the replay is against its recording; returns why it differs, or null.</summary>
    private string? Verdict(ReplaySession session, bool crashed, string? save, TextWriter output)
    {
        var footer = Recording.Footer;
        var frames = session.Input.Frame;
        output.WriteLine($"replay frames={frames}/{Recording.Length} runs={session.Watch.Records.Count} state={session.FinalState ?? "none"} save={save ?? "none"}");
        if (!session.Done && !crashed)
        {
            output.WriteLine($"replay stopped at frame {frames} of {Recording.Length}, before the end: nothing to compare.");
            return null;
        }

        if (footer is null)
        {
            output.WriteLine($"{Name} ends without its closing record (the session did not close normally), so there is nothing to compare the end with.");
            return null;
        }

        if (footer.Ended == RecordingFooter.Crashed)
        {
            if (crashed && frames == footer.Frames)
            {
                output.WriteLine($"replay stopped on an error at frame {frames}, as the session did: the recording reproduces it.");
                return null;
            }

            return crashed
                ? $"the session stopped on an error at frame {footer.Frames}, the replay at frame {frames}."
                : $"the session stopped on an error at frame {footer.Frames}, and the replay played through without one.";
        }

        if (crashed)
        {
            return null;
        }

        var lines = session.Watch.Records.Select(static r => r.Outcome).ToList();
        if (footer.State == session.FinalState && footer.Save == save && lines.SequenceEqual(footer.Lines))
        {
            output.WriteLine($"replay matches the recording: state {footer.State}, save {footer.Save ?? "none"}, {lines.Count} run(s).");
            return null;
        }

        return $"the replay differs from the recording: state {session.FinalState} (recorded {footer.State}), save {save ?? "none"} (recorded {footer.Save ?? "none"}), {lines.Count} run line(s) (recorded {footer.Lines.Count}{(lines.SequenceEqual(footer.Lines) ? ", the same" : ", not the same")}).";
    }
}
