using Delve.Engine;
using Delve.Engine.Serialization;
using Delve.Engine.Storage;

namespace Delve.Game.Progress;

/// <summary>
/// The save file. A save never overwrites the old file in place: it goes through a temporary
/// file and the old one stays as the backup, which Load falls back to when the file is unreadable.
/// </summary>
public static class SaveManager
{
    public const string FileName = "/saveData.dat";

    /// <summary>The save file: the data folder followed by "/saveData.dat", fixed on first use.</summary>
    public static string path
    {
        get
        {
            var state = ControllerStatics.Current;
            if (state.savePath is null)
            {
                var storage = World.Current.Storage ?? throw new InvalidOperationException(
                    "No data folder is set on this world: set world.Storage first (the host does at start; tests give a temporary folder).");
                state.savePath = storage.DataFolder + FileName;
            }

            return state.savePath;
        }
    }

    /// <summary>
    /// Writes a small save into nothing on the thread pool, so the writer's code is compiled by
    /// the time the home scene closes and its first save costs the frame what every later one
    /// does. Nothing is written anywhere.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        var sample = new SaveData
        {
            currency = new SCurrency(1, 1),
            heroes = [new SHero(0, 1, 0.5f, [new SItem(0, 1, true), new SItem(1, 0, false)])],
            finishedDungeons = [new SDungeon(0)],
        };
        SaveFile.Write(Stream.Null, sample);
    });

    /// <summary>Writes the save; false when it could not be written (the previous one is kept).</summary>
    public static bool Save(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var log = World.Current.Log;
        if (!HasStorage(log, "written"))
        {
            return false;
        }

        var file = path;
        try
        {
            var note = SafeFile.Write(file, stream => SaveFile.Write(stream, data));
            if (note is not null)
            {
                log.Warning($"The save file {file} was written, but {note}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the save file {file} ({e.Message}); the previous save is kept and the next save tries again.");
            return false;
        }

        log.Info("flie saved... \n" + file);
        return true;
    }

    /// <summary>The saved progress, or null when there is no save (or neither the file nor its backup can be read).</summary>
    public static SaveData? Load() => Load(out _);

    /// <summary>
    /// As Load; mayWrite is false when a save stands there that could not be read and could not be
    /// kept aside either, so writing now would put this program run's state over it.
    /// A file that cannot be read is moved aside under a name of its own and never overwritten.
    /// </summary>
    public static SaveData? Load(out bool mayWrite)
    {
        mayWrite = true;
        var log = World.Current.Log;
        if (!HasStorage(log, "read"))
        {
            return null;
        }

        var file = path;
        // Anything else standing there (a folder, a pipe) is reported by the read below.
        if (FileKinds.Of(file) == FileKind.Missing)
        {
            return null;
        }

        var (data, problem) = Read(file, log);
        if (data is not null)
        {
            return Mended(data, file, log);
        }

        var kept = KeepAside(file, ref mayWrite);
        var backup = SafeFile.BackupPathOf(file);
        if (FileKinds.Of(backup) != FileKind.Missing)
        {
            var (fromBackup, backupProblem) = Read(backup, log);
            if (fromBackup is not null)
            {
                log.Warning($"The save file {file} could not be read ({problem}); {kept}, and its backup {backup} was loaded instead.");
                return Mended(fromBackup, backup, log);
            }

            var backupKept = KeepAside(backup, ref mayWrite);
            log.Warning($"The save file {file} could not be read ({problem}), nor its backup ({backupProblem}); {kept}, {backupKept}, and the game starts without a save.");
            return null;
        }

        log.Warning($"The save file {file} could not be read ({problem}) and there is no backup; {kept}, and the game starts without a save.");
        return null;
    }

    /// <summary>Moves a file that could not be read out of the way of later saves; what became of it, for the warning.</summary>
    private static string KeepAside(string file, ref bool mayWrite)
    {
        if (FileKinds.Of(file) != FileKind.Regular)
        {
            // A folder or a pipe is not a save to keep; no save can be written over it either.
            mayWrite = false;
            return "it is left where it is and nothing is saved over it";
        }

        try
        {
            var aside = SafeFile.KeepAside(file, "unreadable", World.Current.Storage!.Clock.GetUtcNow());
            return $"it is kept as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mayWrite = false;
            return $"it could not be kept aside ({e.Message}), so nothing is saved over it in this program run";
        }
    }

    private static (SaveData? Data, string? Problem) Read(string file, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(file, NrbfReader.MaxLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }

        var (status, data, problem) = SaveFile.Read(bytes);
        if (status != NrbfReadStatus.Unreadable)
        {
            log.Info("flie Loaded...");
        }

        return (data, problem);
    }

    private static SaveData Mended(SaveData data, string file, Log log)
    {
        var notes = SaveBounds.Mend(data);
        if (notes.Count > 0)
        {
            log.Warning($"The save file {file} holds values that make no sense, mended as it loads: {string.Join("; ", notes)}.");
        }

        return data;
    }

    private static bool HasStorage(Log log, string what)
    {
        if (World.Current.Storage is not null)
        {
            return true;
        }

        log.Warning($"No data folder is set, so the save is not {what}.");
        return false;
    }
}
