/*
 * Checks each effect in two layers: first what its effect type demands and whether its model,
 * particle and named parts hold up, then, in Kind, what its kind needs or must not carry. The set
 * of part names that VisualRules.Model returns links the two halves of the first layer, so the
 * model must be checked before spin, warning and burning.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>Effects: a lifetime that fits their type, something to see, and what their kind needs.</summary>
internal static class EffectRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<EffectDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var e = file.Data;
            // Only an OverTime effect is held to a positive duration here; the other types pass
            // this step whatever their duration.
            if (e.effectType == eEffectType.OverTime)
            {
                VisualRules.Positive(file, "duration", e.duration, check);
            }

            if (e.effectType == eEffectType.Instant && e.particle is null)
            {
                check.Report(file, "effectType", "An Instant effect lives as long as its particle effect, so it needs a 'particle'.");
            }

            var parts = VisualRules.Model(file, "model", e.model, check);
            VisualRules.Particle(file, "particle", e.particle, check);
            Part(file, "spin", e.spin, parts, check);
            Part(file, "warning", e.warning, parts, check);
            Part(file, "burning", e.burning, parts, check);
            Kind(file, e, check);
        }
    }

    private static void Kind(ContentFile file, EffectDto e, ContentCheck check)
    {
        // A guarded case matches only an Aura, so a stun or knock-back of another type falls
        // through to the checks below, as do kinds not listed.
        switch (e.kind)
        {
            case eEffectKind.AreaBurnEffect:
                VisualRules.Positive(file, "range", e.range, check);
                if (e.effectType == eEffectType.Aura)
                {
                    check.Report(file, "effectType", "A burning zone must tick to burn; an Aura never does.");
                }

                break;
            case eEffectKind.KnockBackEffect when e.effectType == eEffectType.Aura:
                check.Report(file, "effectType", "A knock-back must end to give its unit back its brain; an Aura never ends.");
                break;
            case eEffectKind.MindFlayEffect:
                if (e.beam is null)
                {
                    check.Report(file, "kind", "A MindFlayEffect draws a beam from the caster to its target: it needs a 'beam'.");
                }

                break;
            case eEffectKind.StunEffect when e.effectType == eEffectType.Aura:
                check.Report(file, "effectType", "A stun must end to let its unit act again; an Aura never ends.");
                break;
        }

        // The switch asks for what is missing; from here on, fields that belong to another kind
        // are reported. The beam's colours are checked even when the beam itself is out of place.
        if (e.beam is { } b)
        {
            if (e.kind != eEffectKind.MindFlayEffect)
            {
                check.Report(file, "beam", "Only a MindFlayEffect draws a beam; remove 'beam'.");
            }

            VisualRules.Colour(file, "beam.startColor", b.startColor, check);
            VisualRules.Colour(file, "beam.endColor", b.endColor, check);
        }

        if (e.spin is not null && e.kind != eEffectKind.StunEffect)
        {
            check.Report(file, "spin", "Only a StunEffect spins a part; remove 'spin'.");
        }

        // Both fields share one report: when both are set it points at 'warning', and the message
        // names the two.
        if ((e.warning is not null || e.burning is not null) && e.kind != eEffectKind.AreaBurnEffect)
        {
            check.Report(file, e.warning is not null ? "warning" : "burning", "Only an AreaBurnEffect warns and burns; remove 'warning' and 'burning'.");
        }
    }

    private static void Part(ContentFile file, string path, string? name, HashSet<string> parts, ContentCheck check)
    {
        // Null means that the optional part is not used. A name that is given must be in the
        // model's set.
        if (name is not null && !parts.Contains(name))
        {
            check.Report(file, path, $"The model has no part named {Quote(name)}.");
        }
    }
}
