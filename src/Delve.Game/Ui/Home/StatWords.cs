using System.Globalization;
using System.Text;
using Delve.Game.Core;
using Delve.Game.StatModel;

namespace Delve.Game.Ui.Home;

/// <summary>
/// Modifiers as a player reads them: "Armor +20", "Mana regen +0.6/s", "Crit chance +2%", one a
/// line. Shares (crit, drain, bash, attack speed) show as percentages, regeneration per second,
/// and a multiplier by how much it adds.
/// </summary>
public static class StatWords
{
    public static string Name(eStatType stat) => stat switch
    {
        eStatType.Spellpower => "Spell power",
        eStatType.AttackSpeed => "Attack speed",
        eStatType.CritChance => "Crit chance",
        eStatType.CritDamage => "Crit damage",
        eStatType.Drain => "Life drain",
        eStatType.Bash => "Bash chance",
        eStatType.Splash => "Splash",
        eStatType.Speed => "Move speed",
        eStatType.HealthRegen => "Health regen",
        eStatType.ManaRegen => "Mana regen",
        _ => stat.ToString(),
    };

    /// <summary>One modifier: its stat's name and its signed value in the stat's unit.</summary>
    public static string Line(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        return Name(modifier.StatType) + " " + Value(modifier);
    }

    public static string Text(Modifier[]? modifiers) => Join(modifiers, Line, endEachLine: false);

    /// <summary>A line per modifier, skipping empty entries; between the lines, or after each.</summary>
    public static string Join(Modifier[]? modifiers, Func<Modifier, string> line, bool endEachLine)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (modifiers is null)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var m in modifiers)
        {
            if (m is null)
            {
                continue;
            }

            if (text.Length > 0 && !endEachLine)
            {
                text.Append('\n');
            }

            text.Append(line(m));
            if (endEachLine)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }

    private static string Value(Modifier m)
    {
        var c = CultureInfo.CurrentCulture;
        var v = m.Value;
        if (m.BuffType == eBuffType.Multiplier)
        {
            return Signed((v - 1f) * 100f, c) + "%";
        }

        return m.StatType switch
        {
            eStatType.AttackSpeed or eStatType.CritChance or eStatType.CritDamage or eStatType.Drain or eStatType.Bash or eStatType.Splash => Signed(v * 100f, c) + "%",
            eStatType.HealthRegen or eStatType.ManaRegen => Signed(v, c) + "/s",
            _ => Signed(v, c),
        };
    }

    /// <summary>With its sign, whole from 10 on, else to a tenth (a hundredth under 0.1), without trailing zeros.</summary>
    private static string Signed(float v, CultureInfo c)
    {
        var a = MathF.Abs(v);
        var format = a >= 10f ? "0" : a >= 0.1f ? "0.#" : "0.##";
        var text = a.ToString(format, c);
        return (v < 0f && text != "0" ? "-" : "+") + text;
    }
}
