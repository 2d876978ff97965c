using Delve.Engine.Storage;

namespace Delve.Desktop.Host;

/// <summary>Checks that a screenshot can be written where it is asked for, before any frame is run.</summary>
internal static class ScreenshotTarget
{
    /// <summary>One sentence saying why the PNG cannot go there, or null when it may; touches nothing.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"delve: a screenshot is a PNG file, so its name must end in .png (not {full}).";
        }

        var kind = FileKinds.Of(full);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return $"delve: cannot write the screenshot to {full}: that is {FileKinds.Describe(kind)}, not a file.";
        }

        // A file where a folder of the path should be is the usual slip; say which.
        for (var folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                return $"delve: cannot write the screenshot to {full}: {folder} is a file, not a folder.";
            }

            if (Directory.Exists(folder))
            {
                break;
            }
        }

        return null;
    }

    /// <summary>Makes the folders and tries the file, leaving no file behind; why it failed, or null.</summary>
    public static string? Prepare(string path)
    {
        var full = Path.GetFullPath(path);
        var kind = FileKinds.Of(full);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (kind == FileKind.Missing)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"delve: cannot write the screenshot to {full} ({e.Message}).";
        }
    }
}
