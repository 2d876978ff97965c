using System.Security.Cryptography;
using System.Text;

namespace Delve.Game.Content;

/// <summary>
/// What the last sound check of the content was: one key in a small file, a hash of this build of
/// the game and of every content byte it read, by place. Content whose key matches was checked
/// with this very code and found sound, so a start can skip the cross-file checks (a sixth of the
/// way to the first frame). Anything else, a changed byte, another build, a missing or odd file,
/// checks in full. It is a cache: a file that cannot be read or written only costs that time.
/// </summary>
public sealed class ContentCheckMemo(string path)
{
    public const string FileName = "content.checked";

    // Caps the read: the file holds one line.
    private const int MaxBytes = 256;

    /// <summary>A file of content as the loader read it: its place, the folder it came from, and the hash of its bytes.</summary>
    public sealed class FileSeen(string relative, int root, byte[] bytes)
    {
        public string Relative { get; } = relative;

        public int Root { get; } = root;

        public long Length { get; } = bytes.Length;

        public byte[] Hash { get; } = SHA256.HashData(bytes);
    }

    public string Path { get; } = path;

    /// <summary>The memo in the game's cache folder.</summary>
    public static ContentCheckMemo In(string cacheFolder) => new(System.IO.Path.Combine(cacheFolder, FileName));

    /// <summary>The key of content read from that many folders, the files in the order they were read.</summary>
    public static string KeyOf(int folders, IEnumerable<FileSeen> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The checks are this build's: another build (other rules, other kinds) checks again.
        hash.AppendData(typeof(ContentCheckMemo).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(typeof(Delve.Engine.World).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        hash.AppendData(BitConverter.GetBytes(folders));
        foreach (var file in files)
        {
            var name = Encoding.UTF8.GetBytes(file.Relative);
            hash.AppendData(BitConverter.GetBytes(name.Length));
            hash.AppendData(name);
            hash.AppendData(BitConverter.GetBytes(file.Root));
            hash.AppendData(BitConverter.GetBytes(file.Length));
            hash.AppendData(file.Hash);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Whether content with this key was checked and sound.</summary>
    public bool Holds(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        try
        {
            // A missing file, a folder or a pipe in its place is refused by the read, unopened.
            var text = Encoding.UTF8.GetString(Delve.Engine.Storage.SafeFile.ReadAll(Path, MaxBytes)).Trim();
            return string.Equals(text, key, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Notes the key of content just checked and found sound; a failure to write is let go.</summary>
    public void Remember(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        try
        {
            Delve.Engine.Storage.SafeFile.Write(Path, s => s.Write(Encoding.UTF8.GetBytes(key + "\n")), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start checks in full again.
        }
    }
}
