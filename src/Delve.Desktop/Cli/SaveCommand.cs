using System.CommandLine;
using Delve.Engine.Serialization;
using Delve.Engine.Storage;
using Delve.Game.Progress;

namespace Delve.Desktop.Cli;

/// <summary>`delve save dump FILE` prints a save as JSON; `delve save write FILE` writes one from JSON on standard input.</summary>
public static class SaveCommand
{
    private const int MaxJsonLength = 4 << 20;

    public static Command Create(Func<TextReader>? input = null)
    {
        input ??= () => Console.In;
        var save = new Command("save", "Look into a save file, or write one, through its JSON form (the telemetry's data part).");

        var dumpFile = new Argument<FileInfo>("FILE") { Description = "The save file to print." };
        var dump = new Command("dump", "Print the save file as compact JSON.") { dumpFile };
        dump.SetAction(parse => Dump(parse.GetValue(dumpFile)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));

        var writeFile = new Argument<FileInfo>("FILE") { Description = "The save file to write; an old one is kept as FILE.bak." };
        var write = new Command("write", "Read a save as JSON on standard input and write it as a save file.") { writeFile };
        write.SetAction(parse => Write(parse.GetValue(writeFile)!, input(), parse.InvocationConfiguration.Error));

        save.Subcommands.Add(dump);
        save.Subcommands.Add(write);
        return save;
    }

    private static int Dump(FileInfo file, TextWriter output, TextWriter error)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAll(file.FullName, NrbfReader.MaxLength);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"delve save dump: cannot read {file.FullName}: {e.Message}");
            return 1;
        }

        var (status, data, problem) = SaveFile.Read(bytes);
        if (status != NrbfReadStatus.Read)
        {
            error.WriteLine($"delve save dump: {file.FullName} is not a readable save file ({problem}).");
            return 1;
        }

        output.WriteLine(SaveJson.Write(data!));
        return 0;
    }

    private static int Write(FileInfo file, TextReader input, TextWriter error)
    {
        SaveData data;
        try
        {
            var buffer = new char[MaxJsonLength + 1];
            var length = input.ReadBlock(buffer, 0, buffer.Length);
            if (length > MaxJsonLength)
            {
                error.WriteLine($"delve save write: the input is longer than {MaxJsonLength} characters, far more than a save; {file.FullName} is left as it was.");
                return 1;
            }

            data = SaveJson.Parse(new string(buffer, 0, length));
        }
        catch (SaveJsonException e)
        {
            error.WriteLine($"delve save write: standard input is not a save ({e.Message}); {file.FullName} is left as it was.");
            return 1;
        }

        try
        {
            SafeFile.Write(file.FullName, stream => SaveFile.Write(stream, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"delve save write: cannot write {file.FullName}: {e.Message}");
            return 1;
        }

        return 0;
    }
}
