/*
 * Turns the rigs, effects, projectiles and units of the content set into controllers and
 * templates, where a template is a factory whose lambda puts components on a root object for each
 * copy. BuildUnits sets the order: rigs first, then effects and projectiles, which unit templates
 * look up by id at once, then the units, and last the spells, which they look up only when a copy
 * is built. Work before a template's lambda is done once and its results serve every copy; work
 * inside the lambda is repeated for each. A missing id generally leaves a gap, such as a null or a
 * skipped spell, instead of an exception.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Audio;
using Delve.Engine.Rendering;
using Delve.Game.Content.Data;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Game.Units;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    /// <summary>
    /// These name the child objects that Anchor creates under a unit; a child exists only when the
    /// unit's data gives an offset for it.
    /// </summary>
    public const string HealthbarAnchor = "healthbarPos";
    public const string ShootAnchor = "shootPos";
    public const string HitAnchor = "hitPos";

    // One controller per rig, shared by every unit on it, so a world compiles each rig's clips once.
    private readonly Dictionary<RigId, (RigDto Rig, AnimatorController Controller)> rigs = [];
    /// <summary>
    /// Keyed by the identity of the DTO, so two units whose data compare equal still have an entry
    /// each.
    /// </summary>
    private readonly Dictionary<UnitDto, AnimatorController> ownControllers = new(ReferenceEqualityComparer.Instance);

    private void BuildRigs()
    {
        foreach (var file in Source.Files(ContentKinds.Rigs))
        {
            // The first file with an id wins. A later one with the same id is dropped without an
            // error, though its controller is still built, because it is an argument of the call.
            rigs.TryAdd(file.Data.id, (file.Data, TemplateParts.Controller(file.Data.name, file.Data.animator)));
        }
    }

    /// <summary>The controller a unit plays: its rig's, or one of its own when it changes clips of the rig.</summary>
    private AnimatorController? Controller(UnitDto u)
    {
        // Null covers two cases, a unit without a rig and one naming a rig id that is not in the
        // dictionary; UnitTemplate then adds no Animator.
        if (u.rig is not { } use || !rigs.TryGetValue(use.id, out var shared))
        {
            return null;
        }

        if (use.clips.Count == 0)
        {
            return shared.Controller;
        }

        // Keeps the controller built from the rig's animator and the unit's clip changes, so
        // asking again for the same unit returns the same one.
        if (!ownControllers.TryGetValue(u, out var own))
        {
            own = TemplateParts.Controller(u.name, shared.Rig.animator, use.clips);
            ownControllers.Add(u, own);
        }

        return own;
    }

    private void BuildUnits()
    {
        // Controller reads the rig dictionary for each unit below, so it has to be filled first;
        // otherwise no unit would get an Animator.
        BuildRigs();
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

        // Units name spells and spells name units: templates read the spells when they build a copy,
        // by which time every spell is made.
        var spells = new Dictionary<SpellId, SpellData>();
        var units = new List<UnitTemplate>();
        foreach (var file in Source.Files(ContentKinds.Units))
        {
            var u = file.Data;
            // The spells dictionary is still empty here and is captured by reference, while
            // Assets.Active is read now, so a different object assigned to it later would not
            // reach these templates.
            units.Add(new UnitTemplate(u.id, u.name, u.faction, UnitTemplate(u, Controller(u), projectiles, effects, spells, Assets.Active)) { Kind = u.kind });
        }

        Templates.Effects = effects;
        Templates.Projectiles = projectiles;
        Templates.Units = units;
        // This must be the same dictionary instance the unit templates captured; with a new one,
        // units would be built without spells or casters.
        BuildSpells(spells, effects, units);
    }

    private static Template<Unit> UnitTemplate(UnitDto u, AnimatorController? controller, Dictionary<ProjectileId, Template<Projectile>> projectiles, Dictionary<EffectId, Template<Effect>> effects, Dictionary<SpellId, SpellData> spells, ActiveData active)
    {
        // Made once per world and shared by every copy: controllers, clips and sounds are read-only in use.
        var motionScale = u.rig?.scale ?? 1f;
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
        // Looked up now and not when a copy is built, as is bashEffect above, so both dictionaries
        // must be complete before this call. An unknown id gives null.
        var projectile = u.projectile is { } p ? projectiles.GetValueOrDefault(p) : null;
        var model = ModelParts.From(u.model);
        return new Template<Unit>(u.name, root =>
        {
            if (u.stats is not null)
            {
                // A new Stats for each copy, so a change to one unit's numbers does not reach the
                // others. Without stats in the data, the object has no such component.
                var stats = new Stats();
                u.stats.ApplyTo(stats);
                root.AddComponent(stats);
            }

            model.Build(root);
            if (controller is not null)
            {
                root.AddComponent(new Animator { Controller = controller, MotionScale = motionScale });
            }

            // Only Chest and Props have classes of their own here; any other kind becomes a plain
            // Unit. The assignments below apply to all three.
            Unit unit = u.kind switch
            {
                eUnitKind.Chest => new Chest(),
                eUnitKind.Props => new Props(),
                _ => new Unit(),
            };
            unit.immortal = u.immortal;
            unit.stunable = u.stunable;
            unit.cost = u.cost;
            unit.faction = u.faction;
            unit.size = u.size;
            unit.effecs = effecs;
            unit.sounds = sounds;
            unit.healthbarPos = Anchor(root, HealthbarAnchor, u.anchors.healthbarPos);
            unit.shootPos = Anchor(root, ShootAnchor, u.anchors.shootPos);
            unit.hitPos = Anchor(root, HitAnchor, u.anchors.hitPos);
            unit.attackType = u.attackType;
            unit.projectile = projectile;
            unit.pathType = u.pathType;
            unit.rewards = new Rewards(u.rewards.xpMin, u.rewards.xpMax, u.rewards.coinMin, u.rewards.coinMax);
            unit.active = active;
            // Checked content names only spells that exist; content put together some other way casts fewer.
            unit.spells = [.. u.spells.Where(spells.ContainsKey).Select(id => spells[id])];
            root.AddComponent(unit);
            // The filter makes the lookup inside the loop unable to miss. Each entry adds one
            // component, so two entries for the same spell give two casters.
            foreach (var c in u.casters.Where(c => spells.ContainsKey(c.spell)))
            {
                root.AddComponent(Caster(c, spells[c.spell]));
            }
        });
    }

    /// <summary>
    /// hpPercent counts only for CastOnHp, and min and max only for CastRandomTimer. Any other rule
    /// falls through to CastOnCD, which takes nothing but the spell.
    /// </summary>
    private static SpellCasterAI Caster(CasterDto c, SpellData data) => c.rule switch
    {
        eCastRule.CastOnHp => new CastOnHp { data = data, hpPercent = c.hpPercent },
        eCastRule.CastRandomTimer => new CastRandomTimer { data = data, min = c.min, max = c.max },
        _ => new CastOnCD { data = data },
    };

    /// <summary>
    /// The model and particle look are read once and applied to each copy. Without a look, the
    /// trail stays null and so does the projectile's particle.
    /// </summary>
    private static Template<Projectile> ProjectileTemplate(ProjectileDto p)
    {
        var model = ModelParts.From(p.model);
        var particle = ParticleLook.FromOrNone(p.particle);
        return new(p.name, root =>
        {
            model.Build(root);
            var trail = particle?.AddTo(root);
            root.AddComponent(new Projectile { speed = p.speed, particle = trail });
        });
    }

    private static Template<Effect> EffectTemplate(EffectDto e)
    {
        var sound = Clip(e.sound);
        var model = ModelParts.From(e.model);
        var look = ParticleLook.FromOrNone(e.particle);
        return new(e.name, root =>
        {
            model.Build(root);
            var particle = look?.AddTo(root);
            // A beam matters only to MindFlayEffect: with a max of 5, both the effect's max and
            // the line's point count are 5; with no beam, max falls back to 2 and line is null.
            Effect effect = e.kind switch
            {
                eEffectKind.AreaBurnEffect => new AreaBurnEffect
                {
                    warning = e.warning is null ? null : TemplateParts.Part(root, e.warning),
                    burning = e.burning is null ? null : TemplateParts.Part(root, e.burning),
                },
                eEffectKind.KnockBackEffect => new KnockBackEffect(),
                eEffectKind.MindFlayEffect => new MindFlayEffect { max = e.beam?.max ?? 2, line = Beam(root, e.beam) },
                eEffectKind.StunEffect => new StunEffect { rot = e.spin is null ? null : TemplateParts.Part(root, e.spin) },
                _ => new Effect(),
            };
            // Other kinds keep the playback settings their look gave them.
            if (particle is not null && e.kind == eEffectKind.AreaBurnEffect)
            {
                // Its flames start with the burn, after the warning.
                particle.PlayOnAwake = false;
                particle.Loop = true;
            }

            // Set for every kind, so a new effect class needs only its special fields in the
            // switch above.
            effect.duration = e.duration;
            effect.amount = e.amount;
            effect.percent = e.percent;
            effect.range = e.range;
            effect.tickTime = e.tickTime;
            effect.effectType = e.effectType;
            effect.buffType = e.buffType;
            effect.sound = sound;
            effect.particle = particle;
            root.AddComponent(effect);
        });
    }

    private static LineRenderer? Beam(GameObject root, BeamDto? b)
    {
        if (b is null)
        {
            return null;
        }

        var line = root.AddComponent<LineRenderer>();
        line.Width = b.width;
        line.StartColor = TemplateParts.Colour(b.startColor);
        line.EndColor = TemplateParts.Colour(b.endColor);
        // Same number as MindFlayEffect.max, so the line has a point for each step up to it.
        line.PositionCount = b.max;
        return line;
    }

    private static Transform? Anchor(GameObject root, string name, List<float>? offset)
    {
        if (offset is null)
        {
            return null;
        }

        // A child of the root, so the anchor moves with the unit and the offset is relative to it.
        var anchor = root.World.CreateObject(name, root.Transform);
        anchor.Transform.LocalPosition = TemplateParts.Vector(offset, Vector3.Zero);
        return anchor.Transform;
    }

    /// <summary>
    /// Null in gives null out, so a unit or effect without a sound holds no clip.
    /// </summary>
    private static SoundClip? Clip(SynthDto? s) => s is null ? null : SoundClip.FromSynth(s.ToDescription());
}
