using Delve.Engine;
using Delve.Game.Core;

namespace Delve.Game.StatModel;

/// <summary>
/// The fifteen stats of a unit or of the hero, scaled by level and rank, plus the modifiers of worn
/// items and active buffs. Every other part reads stats through GetValue or the stat events.
/// </summary>
public sealed class Stats : Component
{
    public eUnitType unitType;
    public readonly FloatStat health = new();
    public readonly FloatStat mana = new();
    public readonly FloatStat power = new();
    public readonly FloatStat spellpower = new();
    public readonly FloatStat armor = new();
    public readonly FloatStat resist = new();
    public readonly FloatStat speed = new();
    public readonly FloatStat attackSpd = new();
    public readonly FloatStat critChance = new();
    public readonly FloatStat critDmg = new();
    public readonly FloatStat drain = new();
    public readonly FloatStat bash = new();
    public readonly FloatStat splash = new();
    public readonly FloatStat hRegen = new();
    public readonly FloatStat mRegen = new();

    private readonly Action<Buff> removeBuff;

    // What this sheet subscribed to long-lived assets, so it can let go when it goes away.
    private readonly List<(IStatItem Item, Action MakeDirty)> itemSubscriptions = [];
    private readonly List<Buff> timedBuffs = [];

    private int rank;
    private int level;

    public Stats() => removeBuff = RemoveBuff;

    public int Rank => rank;

    public int Level => level;

    /// <summary>Puts the authored rank and level in place without the rate step, as a template does.</summary>
    public void SetAuthored(int rank, int level)
    {
        this.rank = rank;
        this.level = level;
    }

    public void SetRank(int value)
    {
        rank = value;
        SetRate();
    }

    public void SetLevel(int value)
    {
        level = value;
        SetRate();
    }

    public FloatStat? GetStat(eStatType type) => type switch
    {
        eStatType.Health => health,
        eStatType.Mana => mana,
        eStatType.Armor => armor,
        eStatType.Resist => resist,
        eStatType.Power => power,
        eStatType.Spellpower => spellpower,
        eStatType.AttackSpeed => attackSpd,
        eStatType.CritChance => critChance,
        eStatType.CritDamage => critDmg,
        eStatType.Drain => drain,
        eStatType.Bash => bash,
        eStatType.Splash => splash,
        eStatType.Speed => speed,
        eStatType.HealthRegen => hRegen,
        eStatType.ManaRegen => mRegen,
        _ => null,
    };

    /// <summary>The stat's value, recomputed if stale; 0 for a type that has no stat.</summary>
    public float GetValue(eStatType type) => GetStat(type)?.Value ?? 0f;

    /// <summary>Adds the item's modifiers, has each stat follow the item's changes, and marks it worn.</summary>
    public void AddItem(IStatItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var mods = item.Modifiers;
        if (mods is not null)
        {
            foreach (var modifier in mods)
            {
                var stat = GetStat(modifier.StatType);
                if (stat is null)
                {
                    continue;
                }

                stat.AddModif(modifier);
                Action makeDirty = stat.MakeDirty;
                item.OnValueChanged += makeDirty;
                itemSubscriptions.Add((item, makeDirty));
            }
        }

        item.Equipped = true;
    }

    public void RemoveItem(IStatItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var mods = item.Modifiers;
        if (mods is not null)
        {
            foreach (var modifier in mods)
            {
                var stat = GetStat(modifier.StatType);
                if (stat is null)
                {
                    continue;
                }

                stat.RemoveModif(modifier);
                Action makeDirty = stat.MakeDirty;
                item.OnValueChanged -= makeDirty;
                ForgetItemSubscription(item, stat);
            }
        }

        item.Equipped = false;
    }

    public void AddBuff(Buff buff)
    {
        ArgumentNullException.ThrowIfNull(buff);
        if (buff.modifiers is not null)
        {
            foreach (var modifier in buff.modifiers)
            {
                GetStat(modifier.StatType)?.AddModif(modifier);
            }
        }

        if (buff.duration > 0f)
        {
            buff.StartTimer();
            buff.OnTimeIsUp += removeBuff;
            if (!timedBuffs.Contains(buff))
            {
                timedBuffs.Add(buff);
            }
        }
    }

    /// <summary>Removes one copy of the buff's modifiers. The buff's timer and end event are left alone.</summary>
    public void RemoveBuff(Buff buff)
    {
        if (buff?.modifiers is null)
        {
            return;
        }

        foreach (var modifier in buff.modifiers)
        {
            GetStat(modifier.StatType)?.RemoveModif(modifier);
        }
    }

    /// <summary>
    /// Items and buffs outlive a sheet: let go of their events, so a worn item no longer reaches a dead
    /// unit and a running buff no longer ends on it. What the item wears is not touched.
    /// </summary>
    protected override void OnDestroy() => Release();

    internal void Release()
    {
        foreach (var (item, makeDirty) in itemSubscriptions)
        {
            item.OnValueChanged -= makeDirty;
        }

        itemSubscriptions.Clear();
        foreach (var buff in timedBuffs)
        {
            buff.Unsubscribe(removeBuff);
        }

        timedBuffs.Clear();
    }

    private void ForgetItemSubscription(IStatItem item, FloatStat stat)
    {
        for (var i = itemSubscriptions.Count - 1; i >= 0; i--)
        {
            var (owner, makeDirty) = itemSubscriptions[i];
            if (ReferenceEquals(owner, item) && ReferenceEquals(makeDirty.Target, stat))
            {
                itemSubscriptions.RemoveAt(i);
                return;
            }
        }
    }

    private void SetRate()
    {
        var g = Options.Pow(1.115f, level + (rank * 0.3f));
        health.SetRate(g * 5f * ((int)unitType + 1));
        power.SetRate(g * 2.5f);
        spellpower.SetRate(g * 8f);
    }
}
