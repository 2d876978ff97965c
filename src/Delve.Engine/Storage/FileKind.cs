using System.Runtime.InteropServices;

namespace Delve.Engine.Storage;

/// <summary>What stands at a path, after following links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>
/// Tells a regular file from a folder, a named pipe or a device before anything opens it: opening
/// a named pipe to read waits for a writer forever, and replacing a device renames it.
/// </summary>
public static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }

        // .NET tells files only from folders; Linux says more through statx, whose record is
        // laid out the same on every processor.
        return OperatingSystem.IsLinux() ? Linux.Of(path) : FileKind.Regular;
    }

    /// <summary>The kind in words, for messages: "a folder", "a named pipe", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        _ => "a socket",
    };

    private static partial class Linux
    {
        private const int AtCurrentFolder = -100;
        private const uint WantType = 0x1;

        public static FileKind Of(string path)
        {
            try
            {
                if (StatX(AtCurrentFolder, path, 0, WantType, out var status) != 0)
                {
                    // Gone between the two looks, or not ours to see: opening it tells the rest.
                    return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
                }

                return (status.Mode & 0xF000) switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.NamedPipe,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Device,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library without statx: take the file for what .NET says it is.
                return FileKind.Regular;
            }
        }

        [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int StatX(int folder, string path, int flags, uint mask, out StatXRecord status);

        /// <summary>The head of the kernel's statx record (256 bytes in all); only the mode is read.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        private struct StatXRecord
        {
            public uint Mask;
            public uint BlockSize;
            public ulong Attributes;
            public uint Links;
            public uint User;
            public uint Group;
            public ushort Mode;
        }
    }
}
