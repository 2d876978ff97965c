using Delve.Game.Content.Data;
using Delve.Game.Core;

namespace Delve.Game.Content.Rules;

/// <summary>Effects: a lifetime that fits their kind, something to see.</summary>
internal static class EffectRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<EffectDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            var e = file.Data;
            if (e.effectType == eEffectType.OverTime)
            {
                VisualRules.Positive(file, "duration", e.duration, check);
            }

            if (e.effectType == eEffectType.Instant && e.particle is null)
            {
                check.Report(file, "effectType", "An Instant effect lives as long as its particle effect, so it needs a 'particle'.");
            }

            VisualRules.Model(file, "model", e.model, check);
            VisualRules.Particle(file, "particle", e.particle, check);
        }
    }
}
