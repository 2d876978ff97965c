using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// The spells of a player unit are its buttons: each must be one a press casts and shows, so no
/// spell that acts only at its caster's death, and none without a cooldown (that is a perk's).
/// </summary>
internal static class HeroSpellRules
{
    /// <summary>The shortest cooldown of a button: long enough to show, and no spell cast every frame.</summary>
    public const float MinButtonCooldown = 1f;

    public static void Check(IReadOnlyList<ContentFile<UnitDto>> files, Dictionary<int, SpellDto>? spells, ContentCheck check)
    {
        if (spells is null)
        {
            return;
        }

        foreach (var file in files)
        {
            var u = file.Data;
            if (u.faction != eFaction.Player)
            {
                continue;
            }

            for (var i = 0; i < u.spells.Count; i++)
            {
                if (spells.GetValueOrDefault(u.spells[i].Value) is not { } s)
                {
                    continue;
                }

                var at = JsonPaths.Element("spells", i);
                if (s.kind == eSpellKind.SpawnOnDeath)
                {
                    check.Report(file, at, $"The hero casts {Quote(s.spellName)} from a button, but a SpawnOnDeath spell acts only when its caster dies, so the button would do nothing.");
                }
                else if (s.cooldown < MinButtonCooldown)
                {
                    check.Report(file, at, $"The hero casts {Quote(s.spellName)} from a button, so it needs a 'cooldown' of at least {Number(MinButtonCooldown)} s, not {Number(s.cooldown)}: a press would show nothing, and it could be cast every frame.");
                }
            }
        }
    }
}
