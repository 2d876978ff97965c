namespace Delve.Engine.Replay;

/// <summary>
/// The recording file: a magic word and a format number, the header as JSON, then one record per
/// frame that changed something (the frame's distance from the last record, what changed: its
/// length, the screen, its input events), an end mark and the footer as JSON. A session that
/// did not close (a crash, a kill) leaves a file without the end; it replays as far as it goes.
/// </summary>
internal static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "DELVEREC"u8;

    public const ushort Version = 1;

    /// <summary>A recording bigger than this is not one: days of play fit far below it.</summary>
    public const long MaxLength = 256L * 1024 * 1024;

    /// <summary>The JSON blocks (the header carries the save) stay below this.</summary>
    public const int MaxBlock = 32 * 1024 * 1024;

    [Flags]
    public enum Changes : byte
    {
        None = 0,
        DeltaTime = 1,
        Screen = 2,
        Events = 4,
    }
}
