namespace Delve.Engine.Serialization;

/// <summary>What a member of a saved record holds.</summary>
public enum NrbfMemberType
{
    Int32,
    Single,
    Boolean,

    /// <summary>A value record of the member's class, written in place.</summary>
    Record,

    /// <summary>A single-dimension array of value records of the member's class.</summary>
    RecordArray,
}

/// <summary>One member of a record class: its name, what it holds and, for records and arrays, their class.</summary>
public sealed record NrbfMember(string Name, NrbfMemberType Type, NrbfClass? RecordClass = null);

/// <summary>
/// The shape of one record class in a save: its class name (as written in the file) and its
/// members in file order. Readers check files against it and writers follow it.
/// </summary>
public sealed class NrbfClass
{
    private readonly NrbfMember[] members;

    public NrbfClass(string name, params NrbfMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(members);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            var needsClass = m.Type is NrbfMemberType.Record or NrbfMemberType.RecordArray;
            if (needsClass != (m.RecordClass is not null))
            {
                throw new ArgumentException($"Member '{m.Name}' of '{name}': only record and array members name a class.", nameof(members));
            }

            if (!names.Add(m.Name))
            {
                throw new ArgumentException($"Member '{m.Name}' of '{name}' is declared twice.", nameof(members));
            }
        }

        Name = name;
        this.members = members;
    }

    public string Name { get; }

    public IReadOnlyList<NrbfMember> Members => members;

    public int IndexOf(string member)
    {
        for (var i = 0; i < members.Length; i++)
        {
            if (string.Equals(members[i].Name, member, StringComparison.Ordinal))
            {
                return i;
            }
        }

        throw new ArgumentException($"'{Name}' has no member '{member}'.", nameof(member));
    }
}
