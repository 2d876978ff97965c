/*
 * Passes each projectile's model and particle to VisualRules under their member names; projectiles
 * are not compared with one another.
 */
using Delve.Game.Content.Data;

namespace Delve.Game.Content.Rules;

/// <summary>Projectiles: something to see.</summary>
internal static class ProjectileRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<ProjectileDto>> files, ContentCheck check)
    {
        foreach (var file in files)
        {
            VisualRules.Model(file, "model", file.Data.model, check);
            VisualRules.Particle(file, "particle", file.Data.particle, check);
        }
    }
}
