/*
 * Holds values in one array whose slots run parallel to the class's member list, so a member's
 * index there is its slot here. The typed getters and Set overloads resolve a name through Index,
 * which also checks the declared type, and Set returns the record so calls can be chained. Records
 * and array elements must additionally pass CheckClass before they are stored.
 */
namespace Delve.Engine.Serialization;

/// <summary>
/// One record of a save graph: a class and a value for each of its members. Numbers default to 0,
/// records to an empty record and arrays to null (which the file stores as a null reference).
/// </summary>
public sealed class NrbfRecord
{
    private readonly object?[] values;

    public NrbfRecord(NrbfClass recordClass)
    {
        ArgumentNullException.ThrowIfNull(recordClass);
        Class = recordClass;
        values = new object?[recordClass.Members.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var m = recordClass.Members[i];
            // Each default is boxed as the exact type its getter unboxes: an int 0 in a Single
            // slot would make GetSingle throw. A Record member builds its own nested defaults
            // recursively.
            values[i] = m.Type switch
            {
                NrbfMemberType.Int32 => 0,
                NrbfMemberType.Single => 0f,
                NrbfMemberType.Boolean => false,
                NrbfMemberType.Record => new NrbfRecord(m.RecordClass!),
                _ => null,
            };
        }
    }

    public NrbfClass Class { get; }

    public int GetInt32(string member) => (int)values[Index(member, NrbfMemberType.Int32)]!;

    public float GetSingle(string member) => (float)values[Index(member, NrbfMemberType.Single)]!;

    public bool GetBoolean(string member) => (bool)values[Index(member, NrbfMemberType.Boolean)]!;

    public NrbfRecord GetRecord(string member) => (NrbfRecord)values[Index(member, NrbfMemberType.Record)]!;

    public IReadOnlyList<NrbfRecord>? GetArray(string member) => (NrbfRecord[]?)values[Index(member, NrbfMemberType.RecordArray)];

    /// <summary>
    /// The overload picks the expected type, so Set("x", 1) on a Single member throws; it needs 1f.
    /// </summary>
    public NrbfRecord Set(string member, int value) => Put(member, NrbfMemberType.Int32, value);

    public NrbfRecord Set(string member, float value) => Put(member, NrbfMemberType.Single, value);

    public NrbfRecord Set(string member, bool value) => Put(member, NrbfMemberType.Boolean, value);

    public NrbfRecord Set(string member, NrbfRecord value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckClass(member, value);
        return Put(member, NrbfMemberType.Record, value);
    }

    public NrbfRecord Set(string member, IEnumerable<NrbfRecord>? value)
    {
        NrbfRecord[]? array = null;
        if (value is not null)
        {
            // Copied first, so the sequence is enumerated once and later changes to the caller's
            // collection don't reach the record. The elements themselves stay shared.
            array = [.. value];
            foreach (var element in array)
            {
                ArgumentNullException.ThrowIfNull(element, nameof(value));
                CheckClass(member, element);
            }
        }

        return Put(member, NrbfMemberType.RecordArray, array);
    }

    internal object? ValueAt(int index) => values[index];

    private NrbfRecord Put(string member, NrbfMemberType type, object? value)
    {
        values[Index(member, type)] = value;
        return this;
    }

    private void CheckClass(string member, NrbfRecord value)
    {
        // Compared by reference: a separate NrbfClass with the same name and members is refused.
        // An empty array never gets here, leaving only Index to check the member.
        var expected = Class.Members[Class.IndexOf(member)].RecordClass;
        if (!ReferenceEquals(expected, value.Class))
        {
            throw new ArgumentException($"'{Class.Name}.{member}' holds '{expected?.Name}' records, not '{value.Class.Name}'.", nameof(value));
        }
    }

    private int Index(string member, NrbfMemberType type)
    {
        // Throws for an unknown name, so a failed Put leaves the values unchanged.
        var i = Class.IndexOf(member);
        if (Class.Members[i].Type != type)
        {
            throw new ArgumentException($"'{Class.Name}.{member}' is {Class.Members[i].Type}, not {type}.", nameof(member));
        }

        return i;
    }
}
