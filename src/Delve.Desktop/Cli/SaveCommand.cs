/*
 * Converts between the binary save format and JSON, one verb for each direction. Dump reads a
 * capped number of bytes, decodes them with SaveFile and prints them with SaveJson; Write reads
 * capped JSON, parses all of it and only then touches the target. Both take "-" for a standard
 * stream and check other paths with NotAFile first, so a folder or a device gets a message of its
 * own. Handled failures write one line to the error writer and return 1.
 */
using System.CommandLine;
using System.Text;
using Delve.Engine.Serialization;
using Delve.Engine.Storage;
using Delve.Game.Progress;

namespace Delve.Desktop.Cli;

/// <summary>`delve save dump FILE` prints a save as JSON; `delve save write FILE` writes one from JSON on standard input.</summary>
public static class SaveCommand
{
    /// <summary>The name that stands for standard input (dump) or standard output (write).</summary>
    public const string Standard = "-";

    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304, counted in characters after decoding, not in bytes.
    /// </summary>
    private const int MaxJsonLength = 4 << 20;

    public static Command Create(StandardStreams? streams = null)
    {
        // The streams are functions, called only where a verb really uses standard input or
        // output.
        streams ??= StandardStreams.Console;
        var save = new Command("save", "Look into a save file, or write one, through its JSON form (the telemetry's data part).");

        var dumpFile = new Argument<string>("FILE") { Description = "The save file to print (- reads it from standard input)." };
        dumpFile.Validators.Add(OptionValues.NonEmptyPath("a file (or - for standard input)"));
        var dump = new Command("dump", "Print the save file as compact JSON.") { dumpFile };
        dump.SetAction(parse => Dump(parse.GetValue(dumpFile)!, streams, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));

        var writeFile = new Argument<string>("FILE") { Description = "The save file to write; an old one is kept as FILE.bak (- writes it to standard output)." };
        writeFile.Validators.Add(OptionValues.NonEmptyPath("a file (or - for standard output)"));
        var write = new Command("write", "Read a save as JSON on standard input and write it as a save file.") { writeFile };
        write.SetAction(parse => Write(parse.GetValue(writeFile)!, streams, parse.InvocationConfiguration.Error));

        save.Subcommands.Add(dump);
        save.Subcommands.Add(write);
        return save;
    }

    private static int Dump(string file, StandardStreams streams, TextWriter output, TextWriter error)
    {
        // Only the exact name "-" means the stream; a file of that name can still be reached as
        // "./-".
        var fromInput = file == Standard;
        var shown = fromInput ? "standard input" : file;
        byte[] bytes;
        try
        {
            if (fromInput)
            {
                bytes = ReadCapped(streams.Input(), NrbfReader.MaxLength);
            }
            else
            {
                // Checked before opening, for a clearer message than the system's. A file that
                // disappears after the check still ends in the catch below.
                var problem = NotAFile(file, "to read standard input, give -", mustExist: true);
                if (problem is not null)
                {
                    error.WriteLine($"delve save dump: {problem}");
                    return 1;
                }

                bytes = SafeFile.ReadAll(file, NrbfReader.MaxLength);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // ReadCapped's own exception lands here too, and its message is worded to follow the
            // colon: "cannot read standard input: it is longer than the ... bytes a save may
            // have."
            error.WriteLine($"delve save dump: cannot read {shown}: {e.Message}");
            return 1;
        }

        if (bytes.Length == 0)
        {
            error.WriteLine($"delve save dump: {shown} is empty, not a save file.");
            return 1;
        }

        var (status, data, why) = SaveFile.Read(bytes);
        if (status != NrbfReadStatus.Read)
        {
            error.WriteLine($"delve save dump: {shown} is not a readable save file ({why}).");
            return 1;
        }

        // The data may be taken as non-null only because the status was checked to be Read just
        // above.
        output.WriteLine(SaveJson.Write(data!));
        return 0;
    }

    private static int Write(string file, StandardStreams streams, TextWriter error)
    {
        var toOutput = file == Standard;
        var shown = toOutput ? "standard output" : file;
        // Ends each message about bad input, and holds true because nothing is written until the
        // JSON has been parsed in full.
        var kept = toOutput ? "nothing is written" : $"{file} is left as it was";
        if (!toOutput && NotAFile(file, "to write to standard output, give -", mustExist: false) is { } problem)
        {
            error.WriteLine($"delve save write: {problem}");
            return 1;
        }

        SaveData data;
        try
        {
            // The input stream belongs to whoever supplied it, so disposing the reader leaves it
            // open.
            using var reader = new StreamReader(streams.Input(), Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
            // The one extra character tells a full input from one that is too long: 4,194,304
            // characters pass, and a 4,194,305th fills the buffer and is refused. ReadBlock keeps
            // reading until the buffer is full or the input ends, so a slow pipe does not cut the
            // text short.
            var buffer = new char[MaxJsonLength + 1];
            var length = reader.ReadBlock(buffer, 0, buffer.Length);
            if (length > MaxJsonLength)
            {
                error.WriteLine($"delve save write: the input is longer than {MaxJsonLength} characters, far more than a save; {kept}.");
                return 1;
            }

            data = SaveJson.Parse(new string(buffer, 0, length));
        }
        catch (SaveJsonException e)
        {
            error.WriteLine($"delve save write: standard input is not a save ({e.Message}); {kept}.");
            return 1;
        }

        try
        {
            if (toOutput)
            {
                // The save is built in memory first, so if encoding it fails, no half of a save
                // has gone to standard output.
                var bytes = new MemoryStream();
                SaveFile.Write(bytes, data);
                var stdout = streams.Output();
                bytes.WriteTo(stdout);
                stdout.Flush();
            }
            else if (SafeFile.Write(file, stream => SaveFile.Write(stream, data)) is { } note)
            {
                // A note means the save was written but something beside it went wrong, so this is
                // only a warning and the exit code stays 0.
                error.WriteLine($"delve save write: {file} was written, but {note}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"delve save write: cannot write {shown}: {e.Message}");
            return 1;
        }

        return 0;
    }

    /// <summary>A sentence when the path names a folder, a pipe or a device rather than a file.</summary>
    private static string? NotAFile(string path, string hint, bool mustExist)
    {
        var kind = FileKinds.Of(path);
        // The order of the arms matters: a missing path is a problem only when the file must
        // exist, as for dump, and otherwise falls to the next arm, since write may create it.
        return kind switch
        {
            FileKind.Missing when mustExist => $"there is no file {path}.",
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Directory => $"{path} is a folder; give the path of a save file in it, such as {Path.Combine(path, "saveData.dat")}.",
            _ => $"{path} is {FileKinds.Describe(kind)}, not a file; {hint}.",
        };
    }

    private static byte[] ReadCapped(Stream input, int maxLength)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            // The length is checked after each block, so an endless input is stopped with at most
            // 81,920 bytes held beyond the limit. Input of exactly maxLength bytes is accepted.
            copy.Write(buffer, 0, read);
            if (copy.Length > maxLength)
            {
                throw new IOException($"it is longer than the {maxLength} bytes a save may have.");
            }
        }

        return copy.ToArray();
    }
}
