namespace Delve.Engine.Animation;

/// <summary>A member of a roster remembers its slot, so leaving is O(1).</summary>
internal interface IRosterMember
{
    int RosterIndex { get; set; }
}

/// <summary>
/// The components a system steps. Members may join or leave while the roster is walked (an event
/// handler can destroy an object): leaving clears the slot, and the gaps close after the walk.
/// </summary>
internal sealed class Roster<T>
    where T : class, IRosterMember
{
    private readonly List<T?> members = [];
    private int live;
    private bool gaps;

    public int Count => live;

    /// <summary>Slots to walk, holes included; a slot read as null is skipped.</summary>
    public int Slots => members.Count;

    public T? this[int slot] => members[slot];

    public void Add(T member)
    {
        if (member.RosterIndex >= 0)
        {
            return;
        }

        member.RosterIndex = members.Count;
        members.Add(member);
        live++;
    }

    public void Remove(T member)
    {
        var i = member.RosterIndex;
        if (i < 0 || i >= members.Count || members[i] != member)
        {
            return;
        }

        members[i] = null;
        member.RosterIndex = -1;
        live--;
        gaps = true;
    }

    public void Compact()
    {
        if (!gaps)
        {
            return;
        }

        gaps = false;
        var w = 0;
        for (var r = 0; r < members.Count; r++)
        {
            var m = members[r];
            if (m is not null)
            {
                m.RosterIndex = w;
                members[w++] = m;
            }
        }

        members.RemoveRange(w, members.Count - w);
    }
}
