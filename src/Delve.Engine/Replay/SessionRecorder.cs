using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Delve.Engine.Input;

namespace Delve.Engine.Replay;

/// <summary>
/// Records a session as the frame driver runs it: every frame's length and input, and the
/// logical screen when it changes, into a buffer made up front. A frame only copies bytes; full
/// buffers go to the file on a thread of their own, so recording costs a frame no allocation and
/// no disk. Frames that change nothing are not written at all.
/// </summary>
public sealed class SessionRecorder : IFrameRecorder, IDisposable
{
    /// <summary>A buffer this full goes to the file.</summary>
    private const int ChunkBytes = 32 * 1024;

    /// <summary>Even a quiet session reaches the file this often (frames), so a kill loses little.</summary>
    private const int FramesPerHandOff = 600;

    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly Lock gate = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread writer;
    private byte[] current = new byte[ChunkBytes * 2];
    private byte[]? spare = new byte[ChunkBytes * 2];
    private byte[]? pending;
    private int pendingLength;
    private int used;
    private bool closing;
    private bool stopped;
    private bool finished;
    private Exception? failure;
    private bool failureLogged;
    private long lastRecordFrame;
    private int framesSinceHandOff;
    private float lastDeltaTime = float.NaN;
    private int lastWidth = -1;
    private int lastHeight = -1;
    private bool lastFullscreen;
    private bool pointerKnown;
    private Vector2 lastPointer;
    private bool lastPointerDown;

    /// <summary>Starts a recording on a stream (a file, usually): the header is written at once.</summary>
    public SessionRecorder(Stream stream, RecordingHeader header, string? path = null, bool ownsStream = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(header);
        this.stream = stream;
        this.ownsStream = ownsStream;
        Path = path;
        Header = header;
        WriteHeader(stream, header);
        writer = new Thread(WriteChunks) { IsBackground = true, Name = "recording writer" };
        writer.Start();
    }

    /// <summary>Creates the file (and its folder) and starts recording into it.</summary>
    public static SessionRecorder Create(string path, RecordingHeader header)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            return new SessionRecorder(file, header, full);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The file recorded into, when there is one: the crash report names it.</summary>
    public string? Path { get; }

    public RecordingHeader Header { get; }

    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    public void Record(World world, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (finished)
        {
            return;
        }

        if (failure is not null)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                world.Log.Warning($"The recording {Path ?? "of this session"} could not be written on ({failure.Message}); it ends at frame {lastRecordFrame}.");
            }

            return;
        }

        Frames++;
        framesSinceHandOff++;
        var changes = RecordingFormat.Changes.None;
        if (BitConverter.SingleToInt32Bits(deltaTime) != BitConverter.SingleToInt32Bits(lastDeltaTime))
        {
            changes |= RecordingFormat.Changes.DeltaTime;
        }

        var fullscreen = world.Screen.IsFullscreen;
        if (world.ScreenWidth != lastWidth || world.ScreenHeight != lastHeight || fullscreen != lastFullscreen)
        {
            changes |= RecordingFormat.Changes.Screen;
        }

        var events = world.Input.Events;
        var skip = SkipsFirstPointer(events) ? 1 : 0;
        var count = events.Length - skip;
        if (count > 0)
        {
            changes |= RecordingFormat.Changes.Events;
        }

        if (changes != RecordingFormat.Changes.None)
        {
            Reserve(32 + (VarInt.MaxLength * 3) + (count * InputEventCodec.MaxLength));
            var to = current.AsSpan(used);
            var at = VarInt.Write(to, (ulong)(Frames - lastRecordFrame));
            to[at++] = (byte)changes;
            if ((changes & RecordingFormat.Changes.DeltaTime) != 0)
            {
                BinaryPrimitives.WriteSingleLittleEndian(to[at..], deltaTime);
                at += 4;
                lastDeltaTime = deltaTime;
            }

            if ((changes & RecordingFormat.Changes.Screen) != 0)
            {
                at += VarInt.Write(to[at..], (ulong)Math.Max(0, world.ScreenWidth));
                at += VarInt.Write(to[at..], (ulong)Math.Max(0, world.ScreenHeight));
                to[at++] = fullscreen ? (byte)1 : (byte)0;
                (lastWidth, lastHeight, lastFullscreen) = (world.ScreenWidth, world.ScreenHeight, fullscreen);
            }

            if (count > 0)
            {
                at += VarInt.Write(to[at..], (ulong)count);
                for (var i = skip; i < events.Length; i++)
                {
                    at += InputEventCodec.Write(to[at..], events[i]);
                }
            }

            used += at;
            lastRecordFrame = Frames;
        }

        NotePointer(events);
        if (used >= ChunkBytes || (used > 0 && framesSinceHandOff >= FramesPerHandOff))
        {
            HandOff();
        }
    }

    /// <summary>
    /// Writes out everything recorded so far and waits for it to reach the file: before a crash
    /// report names the recording, so it holds the frame that failed.
    /// </summary>
    public void Flush()
    {
        if (finished)
        {
            return;
        }

        StopWriter();
        WriteCurrent();
        stream.Flush();
    }

    /// <summary>Ends the recording with its footer and closes the file. Later frames are not recorded.</summary>
    public void Finish(RecordingFooter footer)
    {
        ArgumentNullException.ThrowIfNull(footer);
        if (finished)
        {
            return;
        }

        StopWriter();
        finished = true;
        try
        {
            if (failure is null)
            {
                WriteCurrent();
                Span<byte> end = stackalloc byte[1];
                end[0] = 0;
                stream.Write(end);
                WriteBlock(stream, JsonSerializer.SerializeToUtf8Bytes(footer with { Frames = Frames }, RecordingJsonContext.Default.RecordingFooter));
                stream.Flush();
            }
        }
        finally
        {
            if (ownsStream)
            {
                stream.Dispose();
            }
        }
    }

    /// <summary>Closes the file without a footer, as a session that stopped short leaves it.</summary>
    public void Dispose()
    {
        if (finished)
        {
            return;
        }

        try
        {
            Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failure ??= e;
        }
        finally
        {
            finished = true;
            if (ownsStream)
            {
                stream.Dispose();
            }
        }
    }

    internal static void WriteHeader(Stream stream, RecordingHeader header)
    {
        stream.Write(RecordingFormat.Magic);
        Span<byte> version = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(version, RecordingFormat.Version);
        stream.Write(version);
        WriteBlock(stream, JsonSerializer.SerializeToUtf8Bytes(header, RecordingJsonContext.Default.RecordingHeader));
        stream.Flush();
    }

    private static void WriteBlock(Stream stream, byte[] json)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, json.Length);
        stream.Write(length);
        stream.Write(json);
    }

    /// <summary>
    /// The pointer is read every frame; as the frame's first pointer report, one that says what the
    /// last one said changes nothing (a new frame has already cleared the edges), so it is left out.
    /// </summary>
    private bool SkipsFirstPointer(ReadOnlySpan<InputEvent> events)
    {
        if (events.Length == 0 || !pointerKnown)
        {
            return false;
        }

        var e = events[0];
        return e.Kind == InputKind.Pointer && e.Position == lastPointer && e.Flag == lastPointerDown;
    }

    private void NotePointer(ReadOnlySpan<InputEvent> events)
    {
        for (var i = events.Length - 1; i >= 0; i--)
        {
            if (events[i].Kind == InputKind.Pointer)
            {
                (pointerKnown, lastPointer, lastPointerDown) = (true, events[i].Position, events[i].Flag);
                return;
            }
        }
    }

    private void Reserve(int bytes)
    {
        if (used + bytes > current.Length)
        {
            // Only when the writer is behind, or a frame brings a flood of events.
            Array.Resize(ref current, Math.Max(current.Length * 2, used + bytes));
        }
    }

    /// <summary>Gives the full buffer to the writer and takes the spare, unless the writer still has the last one.</summary>
    private void HandOff()
    {
        if (stopped)
        {
            // Flushed for a crash report: what follows goes straight to the file.
            WriteCurrentQuietly();
            framesSinceHandOff = 0;
            return;
        }

        lock (gate)
        {
            if (pending is not null || spare is null)
            {
                return;
            }

            pending = current;
            pendingLength = used;
            current = spare;
            spare = null;
        }

        used = 0;
        framesSinceHandOff = 0;
        wake.Release();
    }

    private void WriteChunks()
    {
        while (true)
        {
            wake.Wait();
            byte[]? chunk;
            int length;
            bool stop;
            lock (gate)
            {
                chunk = pending;
                length = pendingLength;
                stop = closing;
            }

            if (chunk is not null)
            {
                try
                {
                    if (failure is null)
                    {
                        stream.Write(chunk, 0, length);
                        stream.Flush();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    failure = e;
                }

                lock (gate)
                {
                    pending = null;
                    spare = chunk;
                }
            }

            if (stop)
            {
                return;
            }
        }
    }

    /// <summary>Lets the writer finish what it holds and stop; what is left is written by the caller.</summary>
    private void StopWriter()
    {
        if (stopped)
        {
            return;
        }

        stopped = true;
        lock (gate)
        {
            closing = true;
        }

        wake.Release();
        writer.Join();
    }

    private void WriteCurrentQuietly()
    {
        try
        {
            WriteCurrent();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Noted in failure: the next frame says so.
        }
    }

    private void WriteCurrent()
    {
        if (failure is not null || used == 0)
        {
            return;
        }

        try
        {
            stream.Write(current, 0, used);
            used = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = e;
            throw;
        }
    }
}
