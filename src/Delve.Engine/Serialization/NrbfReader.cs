using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Delve.Engine.Serialization;

public enum NrbfReadStatus
{
    /// <summary>The file decoded to a record of the expected class and shape.</summary>
    Read,

    /// <summary>The file decoded, but its root is something else (another class, or no object).</summary>
    OtherRoot,

    /// <summary>The file could not be decoded, or a record in it does not have the expected shape.</summary>
    Unreadable,
}

public readonly record struct NrbfReadResult(NrbfReadStatus Status, NrbfRecord? Record, string? Problem);

/// <summary>
/// Reads a record graph from MS-NRBF through the safe decoder: no type named by the file is ever
/// created, any library name is accepted, and every record is checked against the expected class.
/// </summary>
public static class NrbfReader
{
    /// <summary>Saves are a few kilobytes; anything past this is not one of ours.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>The shortest record a class can be written as: its kind, its id and its metadata's id.</summary>
    private const int MinRecordLength = 9;

    public static NrbfReadResult Read(ReadOnlyMemory<byte> data, NrbfClass rootClass)
    {
        ArgumentNullException.ThrowIfNull(rootClass);
        if (data.Length > MaxLength)
        {
            return Unreadable($"it is {data.Length} bytes long, more than a save can be ({MaxLength})");
        }

        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            var root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            if (root is not ClassRecord rootRecord || rootRecord.TypeName.FullName != rootClass.Name)
            {
                return new NrbfReadResult(NrbfReadStatus.OtherRoot, null, $"its root is {root.TypeName.FullName}, not {rootClass.Name}");
            }

            // Honest files spend bytes on every record; a file that repeats one array everywhere does not.
            var budget = new Budget((data.Length / MinRecordLength) + 1);
            return new NrbfReadResult(NrbfReadStatus.Read, Map(rootRecord, rootClass, budget), null);
        }
        catch (Exception e) when (IsDecodingError(e))
        {
            return Unreadable(e.Message);
        }
    }

    private static NrbfReadResult Unreadable(string problem) => new(NrbfReadStatus.Unreadable, null, problem);

    private static bool IsDecodingError(Exception e) =>
        e is EndOfStreamException or SerializationException or NotSupportedException or DecoderFallbackException
            or IOException or KeyNotFoundException or InvalidOperationException or InvalidCastException
            or ArgumentException or OverflowException or FormatException or ShapeException;

    private static NrbfRecord Map(ClassRecord source, NrbfClass cls, Budget budget)
    {
        budget.Spend();
        if (source.TypeName.FullName != cls.Name)
        {
            throw new ShapeException($"a {source.TypeName.FullName} stands where a {cls.Name} belongs");
        }

        var record = new NrbfRecord(cls);
        foreach (var m in cls.Members)
        {
            if (!source.HasMember(m.Name))
            {
                throw new ShapeException($"{cls.Name} has no member {m.Name}");
            }

            var raw = source.GetRawValue(m.Name);
            switch (m.Type)
            {
                case NrbfMemberType.Int32:
                    record.Set(m.Name, raw is int i ? i : throw Mismatch(cls, m, raw));
                    break;
                case NrbfMemberType.Single:
                    record.Set(m.Name, raw is float f ? f : throw Mismatch(cls, m, raw));
                    break;
                case NrbfMemberType.Boolean:
                    record.Set(m.Name, raw is bool b ? b : throw Mismatch(cls, m, raw));
                    break;
                case NrbfMemberType.Record:
                    record.Set(m.Name, Map(raw as ClassRecord ?? throw Mismatch(cls, m, raw), m.RecordClass!, budget));
                    break;
                default:
                    record.Set(m.Name, raw is null ? null : MapArray(raw as SZArrayRecord<SerializationRecord> ?? throw Mismatch(cls, m, raw), cls, m, budget));
                    break;
            }
        }

        return record;
    }

    private static NrbfRecord[] MapArray(SZArrayRecord<SerializationRecord> source, NrbfClass owner, NrbfMember member, Budget budget)
    {
        var elementClass = member.RecordClass!;
        if (source.TypeName.FullName != elementClass.Name + "[]")
        {
            throw new ShapeException($"{owner.Name}.{member.Name} is a {source.TypeName.FullName}, not a {elementClass.Name}[]");
        }

        // The length is the file's word: a record of many nulls claims billions in a few bytes, and
        // no element may be null here, so a length beyond what is left is refused before building.
        budget.Reserve(source.Length, owner, member);
        var elements = source.GetArray();
        var result = new NrbfRecord[elements.Length];
        for (var i = 0; i < elements.Length; i++)
        {
            result[i] = Map(elements[i] as ClassRecord ?? throw new ShapeException($"{owner.Name}.{member.Name}[{i}] is not a {elementClass.Name}"), elementClass, budget);
        }

        return result;
    }

    private static ShapeException Mismatch(NrbfClass cls, NrbfMember m, object? raw) =>
        new($"{cls.Name}.{m.Name} should hold {m.Type}{(m.RecordClass is null ? string.Empty : " of " + m.RecordClass.Name)}, but holds {Describe(raw)}");

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord r => r.TypeName.FullName,
        _ => raw.GetType().Name,
    };

    private sealed class Budget(int records)
    {
        private int left = records;

        public void Reserve(int elements, NrbfClass owner, NrbfMember member)
        {
            if (elements > left)
            {
                throw new ShapeException($"{owner.Name}.{member.Name} claims {elements} {member.RecordClass!.Name} records, more than its length can hold");
            }
        }

        public void Spend()
        {
            if (--left < 0)
            {
                throw new ShapeException("it holds far more records than its length allows");
            }
        }
    }

    private sealed class ShapeException(string message) : Exception(message);
}
