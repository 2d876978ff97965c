using System.Text.Json.Serialization;
using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Game.Content.Data;

/// <summary>An authored stat sheet: the unit class, rank, level and the fifteen base values.</summary>
public sealed class StatSheetDto
{
    public eUnitType unitType { get; set; }

    [Range(0, 200)]
    public int rank { get; set; }

    [Range(0, 200)]
    public int level { get; set; }

    [Range(0, 1_000_000)]
    [JsonRequired]
    public float health { get; set; }

    [Range(0, 1_000_000)]
    [JsonRequired]
    public float mana { get; set; }

    [Range(0, 100_000)]
    [JsonRequired]
    public float power { get; set; }

    [Range(0, 100_000)]
    [JsonRequired]
    public float spellpower { get; set; }

    [Range(0, 20)]
    [JsonRequired]
    public float armor { get; set; }

    [Range(0, 20)]
    [JsonRequired]
    public float resist { get; set; }

    [Range(0, 50)]
    [JsonRequired]
    public float speed { get; set; }

    [Range(0, 20)]
    [JsonRequired]
    public float attackSpd { get; set; }

    [Range(0, 1)]
    [JsonRequired]
    public float critChance { get; set; }

    [Range(0, 100)]
    [JsonRequired]
    public float critDmg { get; set; }

    [Range(0, 1)]
    [JsonRequired]
    public float drain { get; set; }

    /// <summary>A chance to stun with each melee blow; below certainty, or a stunned target never acts again.</summary>
    [Range(0, 0.5)]
    [JsonRequired]
    public float bash { get; set; }

    [Range(0, 1)]
    [JsonRequired]
    public float splash { get; set; }

    [Range(0, 10_000)]
    [JsonRequired]
    public float hRegen { get; set; }

    [Range(0, 10_000)]
    [JsonRequired]
    public float mRegen { get; set; }

    /// <summary>The base values by stat type, for rules that treat all fifteen alike.</summary>
    public IEnumerable<(string Field, eStatType Stat, float Value)> Values()
    {
        yield return (nameof(health), eStatType.Health, health);
        yield return (nameof(mana), eStatType.Mana, mana);
        yield return (nameof(power), eStatType.Power, power);
        yield return (nameof(spellpower), eStatType.Spellpower, spellpower);
        yield return (nameof(armor), eStatType.Armor, armor);
        yield return (nameof(resist), eStatType.Resist, resist);
        yield return (nameof(speed), eStatType.Speed, speed);
        yield return (nameof(attackSpd), eStatType.AttackSpeed, attackSpd);
        yield return (nameof(critChance), eStatType.CritChance, critChance);
        yield return (nameof(critDmg), eStatType.CritDamage, critDmg);
        yield return (nameof(drain), eStatType.Drain, drain);
        yield return (nameof(bash), eStatType.Bash, bash);
        yield return (nameof(splash), eStatType.Splash, splash);
        yield return (nameof(hRegen), eStatType.HealthRegen, hRegen);
        yield return (nameof(mRegen), eStatType.ManaRegen, mRegen);
    }

    /// <summary>Puts the authored values on a fresh sheet (rates stay 1 until its owner sets a level).</summary>
    public void ApplyTo(Stats sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        sheet.unitType = unitType;
        sheet.SetAuthored(rank, level);
        foreach (var (_, stat, value) in Values())
        {
            sheet.GetStat(stat)!.BaseValue = value;
        }
    }
}
