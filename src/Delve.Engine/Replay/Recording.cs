/*
 * Turns the bytes of a recorded session into frames and input events that a replay can walk
 * through. Load checks the file and reads it whole, then Read checks the magic word and format,
 * reads the header block and takes frame records until an end mark, the end of the bytes or a
 * record it cannot read. The records are deltas, so they only make sense in file order: the frame
 * number and the frame length both carry over from one record to the next. A bad start or
 * unreadable JSON throws, while a broken record just ends the list, so a session cut short still
 * yields the frames before the break.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Delve.Engine.Input;

namespace Delve.Engine.Replay;

/// <summary>One recorded frame that changed something: its number, its length, the screen when it changed, and where its events are.</summary>
public readonly record struct RecordedFrame(long Frame, float DeltaTime, bool ScreenChanged, int ScreenWidth, int ScreenHeight, bool Fullscreen, int FirstEvent, int EventCount);

/// <summary>A recording that cannot be replayed, with the one sentence that says why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>A recorded session read back: its header, its frames and, when it closed, its footer.</summary>
public sealed class Recording
{
    private readonly RecordedFrame[] frames;
    /// <summary>
    /// The events of all frames in one array, in file order; each frame holds the start and count
    /// of its own run.
    /// </summary>
    private readonly InputEvent[] events;

    private Recording(RecordingHeader header, RecordedFrame[] frames, InputEvent[] events, RecordingFooter? footer)
    {
        Header = header;
        this.frames = frames;
        this.events = events;
        Footer = footer;
        // Without a footer this is the number of the last record, not the count of records:
        // records at frames 1, 5 and 9 give 9. Unchanged frames after the last record leave no
        // trace, so they are not counted.
        Length = footer?.Frames ?? (frames.Length == 0 ? 0 : frames[^1].Frame);
    }

    public RecordingHeader Header { get; }

    /// <summary>Null when the session never closed (a crash or a kill cut the file short).</summary>
    public RecordingFooter? Footer { get; }

    /// <summary>Frames the session ran.</summary>
    public long Length { get; }

    public ReadOnlySpan<RecordedFrame> Frames => frames;

    /// <summary>
    /// A view into the shared array, not a copy. The frame must come from this recording, as its
    /// indices mean nothing in another.
    /// </summary>
    public ReadOnlySpan<InputEvent> EventsOf(in RecordedFrame frame) => events.AsSpan(frame.FirstEvent, frame.EventCount);

    /// <summary>Reads a recording file; a file that is not one throws a <see cref="RecordingException"/> naming it.</summary>
    public static Recording Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // Passes through the catch below, whose filter takes only IO and access errors, so
                // this message reaches the caller unwrapped.
                throw new RecordingException($"There is no recording at {path}.");
            }

            if (info.Length > RecordingFormat.MaxLength)
            {
                throw new RecordingException($"{path} is larger than any recording ({info.Length / (1024 * 1024)} MB), so it is not read.");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The recording {path} cannot be read: {e.Message}");
        }

        return Read(bytes, path);
    }

    /// <summary>Reads a recording from its bytes; name says which file they came from in messages.</summary>
    public static Recording Read(ReadOnlySpan<byte> bytes, string name)
    {
        var magic = RecordingFormat.Magic;
        // The two extra bytes are the format number, so the read below cannot run past the end.
        if (bytes.Length < magic.Length + 2 || !bytes[..magic.Length].SequenceEqual(magic))
        {
            throw new RecordingException($"{name} is not a Delve recording.");
        }

        var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[magic.Length..]);
        if (format != RecordingFormat.Version)
        {
            throw new RecordingException($"{name} is a recording of format {format}, and this version of Delve reads format {RecordingFormat.Version} only.");
        }

        var at = magic.Length + 2;
        var header = ReadBlock(bytes, ref at, name, RecordingJsonContext.Default.RecordingHeader)
            ?? throw new RecordingException($"{name} has no header.");
        var frames = new List<RecordedFrame>();
        var events = new List<InputEvent>();
        long frame = 0;
        // Stays 0 until a record carries a frame length.
        var dt = 0f;
        RecordingFooter? footer = null;
        while (at < bytes.Length)
        {
            var n = VarInt.Read(bytes[at..], out var step);
            if (n == 0)
            {
                break;
            }

            // A frame record is at least one frame after the last, which leaves a distance of 0
            // free to be the end mark. Bytes after the footer are not looked at.
            if (step == 0)
            {
                at += n;
                footer = ReadBlock(bytes, ref at, name, RecordingJsonContext.Default.RecordingFooter);
                break;
            }

            // The distance is added to the last record's number: distances 1 then 4 give frames 1
            // and 5.
            if (!ReadFrame(bytes, at + n, frame + (long)step, ref dt, frames, events, out var next))
            {
                // Cut short mid-record: what came before it replays.
                break;
            }

            at = next;
            frame = frames[^1].Frame;
        }

        return new Recording(header, [.. frames], [.. events], footer);
    }

    /// <summary>
    /// Reads the record's fields in the order they were written: frame length, screen, events. Only
    /// a whole record is added to the lists; on false neither list has grown.
    /// </summary>
    private static bool ReadFrame(ReadOnlySpan<byte> bytes, int at, long frame, ref float dt, List<RecordedFrame> frames, List<InputEvent> events, out int next)
    {
        next = at;
        if (at >= bytes.Length || frame <= 0)
        {
            return false;
        }

        var changes = (RecordingFormat.Changes)bytes[at++];
        // An unknown bit would mean a field of unknown size, and everything after it would be read
        // from the wrong place.
        if ((changes & ~(RecordingFormat.Changes.DeltaTime | RecordingFormat.Changes.Screen | RecordingFormat.Changes.Events)) != 0)
        {
            return false;
        }

        if ((changes & RecordingFormat.Changes.DeltaTime) != 0)
        {
            if (bytes.Length < at + 4)
            {
                return false;
            }

            // Written back through the ref, so later records without this flag get the same
            // length.
            dt = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            at += 4;
        }

        var screen = (changes & RecordingFormat.Changes.Screen) != 0;
        ulong width = 0, height = 0;
        var fullscreen = false;
        if (screen)
        {
            var a = VarInt.Read(bytes[at..], out width);
            var b = a == 0 ? 0 : VarInt.Read(bytes[(at + a)..], out height);
            // A failed width leaves b at 0 too, so one test covers both numbers. The <= asks for
            // one byte more, the fullscreen flag read below.
            if (b == 0 || bytes.Length <= at + a + b || width > int.MaxValue || height > int.MaxValue)
            {
                return false;
            }

            at += a + b;
            fullscreen = bytes[at++] != 0;
        }

        var first = events.Count;
        if ((changes & RecordingFormat.Changes.Events) != 0)
        {
            var c = VarInt.Read(bytes[at..], out var count);
            if (c == 0 || count > (ulong)(bytes.Length - at))
            {
                return false;
            }

            at += c;
            for (ulong i = 0; i < count; i++)
            {
                var e = InputEventCodec.Read(bytes[at..], out var input);
                if (e == 0)
                {
                    // Drops the events already added for this frame, so the shared list holds only
                    // those of whole frames.
                    events.RemoveRange(first, events.Count - first);
                    return false;
                }

                events.Add(input);
                at += e;
            }
        }

        frames.Add(new RecordedFrame(frame, dt, screen, (int)width, (int)height, fullscreen, first, events.Count - first));
        next = at;
        return true;
    }

    /// <summary>
    /// Reads a JSON block behind its four-byte little-endian length. A block that is cut short or
    /// has an impossible length gives null and leaves the position alone; a complete block with bad
    /// JSON throws.
    /// </summary>
    private static T? ReadBlock<T>(ReadOnlySpan<byte> bytes, ref int at, string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        if (bytes.Length < at + 4)
        {
            return null;
        }

        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        if (length < 0 || length > RecordingFormat.MaxBlock || bytes.Length < at + 4 + length)
        {
            return null;
        }

        try
        {
            var value = JsonSerializer.Deserialize(bytes.Slice(at + 4, length), type);
            at += 4 + length;
            return value;
        }
        catch (JsonException e)
        {
            throw new RecordingException($"{name} is damaged: its {typeof(T).Name.Replace("Recording", string.Empty, StringComparison.Ordinal).ToLowerInvariant()} is not readable ({e.Message}).");
        }
    }
}
