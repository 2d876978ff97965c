using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Audio;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Game.Units;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    public const string HealthbarAnchor = "healthbarPos";
    public const string ShootAnchor = "shootPos";
    public const string HitAnchor = "hitPos";

    private void BuildUnits()
    {
        var effects = new Dictionary<EffectId, Template<Effect>>();
        foreach (var file in Source.Files(ContentKinds.Effects))
        {
            effects.TryAdd(file.Data.id, EffectTemplate(file.Data));
        }

        var projectiles = new Dictionary<ProjectileId, Template<Projectile>>();
        foreach (var file in Source.Files(ContentKinds.Projectiles))
        {
            projectiles.TryAdd(file.Data.id, ProjectileTemplate(file.Data));
        }

        var units = new List<UnitTemplate>();
        foreach (var file in Source.Files(ContentKinds.Units))
        {
            var u = file.Data;
            units.Add(new UnitTemplate(u.id, u.name, u.faction, UnitTemplate(u, projectiles, effects, Assets.Active)));
        }

        Templates.Effects = effects;
        Templates.Projectiles = projectiles;
        Templates.Units = units;
    }

    private static Template<Unit> UnitTemplate(UnitDto u, Dictionary<ProjectileId, Template<Projectile>> projectiles, Dictionary<EffectId, Template<Effect>> effects, ActiveData active)
    {
        // Made once per world and shared by every copy: controllers, clips and sounds are read-only in use.
        var controller = TemplateParts.Controller(u.name, u.animator);
        var sounds = new Sounds
        {
            attackSound = [.. u.sounds.attackSound.Select(static s => SoundClip.FromSynth(s.ToDescription()))],
            hitSound = Clip(u.sounds.hitSound),
            deathSound = Clip(u.sounds.deathSound),
            footSound = Clip(u.sounds.footSound),
        };
        var effecs = new Effecs
        {
            bashEffect = u.effecs.bashEffect is { } b ? effects.GetValueOrDefault(b) : null,
            deathParticle = TemplateParts.ParticleTemplate(u.name + " death", u.effecs.deathParticle),
            hitParticle = TemplateParts.ParticleTemplate(u.name + " hit", u.effecs.hitParticle),
        };
        var projectile = u.projectile is { } p ? projectiles.GetValueOrDefault(p) : null;
        return new Template<Unit>(u.name, root =>
        {
            var stats = new Stats();
            u.stats.ApplyTo(stats);
            root.AddComponent(stats);
            TemplateParts.Model(root, u.model);
            root.AddComponent(new Animator { Controller = controller });
            root.AddComponent(new Unit
            {
                immortal = u.immortal,
                stunable = u.stunable,
                cost = u.cost,
                faction = u.faction,
                size = u.size,
                effecs = effecs,
                sounds = sounds,
                healthbarPos = Anchor(root, HealthbarAnchor, u.anchors.healthbarPos),
                shootPos = Anchor(root, ShootAnchor, u.anchors.shootPos),
                hitPos = Anchor(root, HitAnchor, u.anchors.hitPos),
                attackType = u.attackType,
                projectile = projectile,
                pathType = u.pathType,
                rewards = new Rewards(u.rewards.xpMin, u.rewards.xpMax, u.rewards.coinMin, u.rewards.coinMax),
                active = active,
            });
        });
    }

    private static Template<Projectile> ProjectileTemplate(ProjectileDto p) => new(p.name, root =>
    {
        TemplateParts.Model(root, p.model);
        var trail = p.particle is null ? null : TemplateParts.Particle(root, p.particle);
        root.AddComponent(new Projectile { speed = p.speed, particle = trail });
    });

    private static Template<Effect> EffectTemplate(EffectDto e) => new(e.name, root =>
    {
        TemplateParts.Model(root, e.model);
        if (e.particle is not null)
        {
            TemplateParts.Particle(root, e.particle);
        }

        root.AddComponent<Effect>();
        // An effect of a set length is taken away when its time is over; the effect itself keeps no clock.
        var life = e.effectType switch
        {
            eEffectType.OverTime => e.duration,
            eEffectType.Instant => e.particle?.duration ?? 0f,
            _ => 0f,
        };
        if (life > 0f)
        {
            root.World.Destroy(root, life);
        }
    });

    private static Transform? Anchor(GameObject root, string name, List<float>? offset)
    {
        if (offset is null)
        {
            return null;
        }

        var anchor = root.World.CreateObject(name, root.Transform);
        anchor.Transform.LocalPosition = TemplateParts.Vector(offset, Vector3.Zero);
        return anchor.Transform;
    }

    private static SoundClip? Clip(SynthDto? s) => s is null ? null : SoundClip.FromSynth(s.ToDescription());
}
