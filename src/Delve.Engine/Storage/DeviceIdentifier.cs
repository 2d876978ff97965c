using System.Text;

namespace Delve.Engine.Storage;

/// <summary>
/// A random identifier made on the first start and kept in the data folder; never derived from
/// the hardware. Drawn from the system's secure generator, not the world's seeded one, so two
/// players with the same seed still get different identifiers.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "deviceId";

    public static string LoadOrCreate(string dataFolder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Never opened: a named pipe would hold the start until something writes to it.
            log.Warning($"{path} is {FileKinds.Describe(kind)}, not a file, so the device identifier cannot be kept there; this run uses a passing one.");
            return Fresh();
        }

        try
        {
            if (kind == FileKind.Regular)
            {
                var kept = Encoding.UTF8.GetString(SafeFile.ReadAll(path, 256)).Trim();
                if (IsWellFormed(kept))
                {
                    return kept;
                }

                log.Warning($"The device identifier in {path} is damaged; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not read the device identifier in {path} ({e.Message}); a new one is made.");
        }

        var fresh = Fresh();
        try
        {
            SafeFile.Write(path, s => s.Write(Encoding.UTF8.GetBytes(fresh)), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not keep the device identifier in {path} ({e.Message}); this run uses a passing one.");
        }

        return fresh;
    }

    private static string Fresh() => Guid.NewGuid().ToString("N");

    /// <summary>What an identifier kept or sent looks like: 1 to 64 ASCII letters, digits or dashes.</summary>
    public static bool IsWellFormed(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id.Length is 0 or > 64)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
