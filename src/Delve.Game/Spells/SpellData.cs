using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Engine.Ui;
using Delve.Game.Core;

namespace Delve.Game.Spells;

/// <summary>
/// The authored description of a spell, shared by every spell that uses it. A kind keeps no state
/// of a cast: whatever belongs to one caster lives in the <see cref="Spell"/> passed in.
/// </summary>
public class SpellData
{
    public string spellName = string.Empty;
    public IconDescription? icon;
    public Template<Effect>? effectPrefab;
    public eAnimName animation;
    public SoundClip[] sound = [];
    public int manaCost;
    public float cooldown;

    /// <summary>May the spell be cast now? Nothing has been spent yet.</summary>
    public virtual bool OnTryCast(Spell spell) => true;

    /// <summary>At the cast, once the costs are known to be met.</summary>
    public virtual void OnStartCast(Spell spell)
    {
    }

    /// <summary>The cast was cut before its release (a stun, a death): whatever the cast began ends here.</summary>
    public virtual void OnStopCast(Spell spell)
    {
    }

    /// <summary>At the release: the spell takes effect.</summary>
    public virtual void OnCast(Spell spell)
    {
    }

    /// <summary>The caster is about to die.</summary>
    public virtual void OnDeath(Spell spell)
    {
    }

    /// <summary>The text a perk card shows for a rank.</summary>
    public virtual string Description(int rank) => string.Empty;

    /// <summary>The record for the spell's rank.</summary>
    protected static bool Record<T>(T[] table, Spell spell, out T record)
    {
        ArgumentNullException.ThrowIfNull(spell);
        return Record(table, spell.Rank, out record);
    }

    /// <summary>The record for a rank: the last one for any rank past the table, none for an empty table.</summary>
    protected static bool Record<T>(T[] table, int rank, out T record)
    {
        if (table.Length == 0)
        {
            record = default!;
            return false;
        }

        record = table[Math.Clamp(rank, 0, table.Length - 1)];
        return true;
    }

    protected static float Stat(Units.Unit unit, eStatType stat) => unit.Stats?.GetValue(stat) ?? 0f;
}
