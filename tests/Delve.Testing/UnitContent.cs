/*
 * Builds content records in memory that tests can alter before use. The records refer to each
 * other by id and by plain string, so the pieces have to agree: Unit(7, ...) names rig 7, which
 * Rig(7) supplies, and the tracks made in Animator name the parts Body and Weapon of the unit's
 * model. Chest starts from Unit and so names a rig too, while Prop is built on its own and sets
 * none. WithCast extends a rig that already exists; the other public methods return a new record
 * on each call, so changing one result leaves later ones as they were.
 */
using Delve.Engine.Audio;
using Delve.Engine.Rendering;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;

namespace Delve.Testing;

/// <summary>
/// Complete small templates for tests: a two-part figure on a rig of its own id with idle, walk and
/// three attack clips, a shot and a stun ring. Tests change what they look at and keep the rest.
/// </summary>
public static class UnitContent
{
    /// <summary>
    /// The rig takes the same number as the unit, so a second unit with another id needs a rig of
    /// its own or a changed rig reference. The path type follows the faction: Enemy gets Stage, any
    /// other faction gets None.
    /// </summary>
    public static UnitDto Unit(int id, string name, eFaction faction = eFaction.Enemy, eAttackType attackType = eAttackType.Melee) => new()
    {
        id = new UnitId(id),
        name = name,
        faction = faction,
        size = 0.5f,
        attackType = attackType,
        pathType = faction == eFaction.Enemy ? ePathType.Stage : ePathType.None,
        stunable = true,
        rewards = new RewardsDto(),
        stats = new StatSheetDto { health = 10f, power = 2f, speed = 3f, critDmg = 1.5f },
        anchors = new AnchorsDto { healthbarPos = [0f, 2f, 0f], shootPos = [0f, 1.2f, 0.4f], hitPos = [0f, 1f, 0f] },
        model =
        [
            new ModelPartDto { name = "Body", shape = ShapeKind.Capsule, color = "#808080", offset = [0f, 1f, 0f], scale = [0.5f, 0.5f, 0.5f] },
            new ModelPartDto { name = "Weapon", shape = ShapeKind.Box, color = "#c0c0c0", offset = [0.4f, 1.2f, 0f], scale = [0.1f, 0.8f, 0.1f], pivot = [0f, 0.4f, 0f] },
        ],
        rig = new RigUseDto { id = new RigId(id) },
        sounds = new UnitSoundsDto
        {
            attackSound = [Sound("swing")],
            hitSound = Sound("hit"),
            deathSound = Sound("death"),
            footSound = Sound("step"),
        },
        effecs = new UnitEffectsDto { hitParticle = Burst(), deathParticle = Burst() },
    };

    /// <summary>A rig for the two-part figure whose attacks land this far into their clips.</summary>
    public static RigDto Rig(int id, float hitAt = 0.3f) => new() { id = new RigId(id), name = "Rig" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), animator = Animator(hitAt) };

    /// <summary>
    /// Clips, states and parameters are tied together by name only, so renaming one means renaming
    /// its uses. The value of hitAt should lie between 0 and 0.6, the length of the attack clips.
    /// </summary>
    public static AnimatorDto Animator(float hitAt)
    {
        // Idle is the default state and also carries the walk clip, with MovementSpeed as its
        // blend parameter, so there is no separate walk state.
        var a = new AnimatorDto
        {
            defaultState = "Idle",
            parameters = [new AnimatorParameterDto { name = "MovementSpeed" }],
            clips =
            [
                new ClipDto { name = "idle", length = 1f, loop = true },
                new ClipDto
                {
                    name = "walk",
                    length = 0.6f,
                    loop = true,
                    events = [new ClipEventDto { time = 0.15f, function = "OnStep" }],
                    tracks = [new PoseTrackDto { target = "Body", keys = [new PoseKeyDto { time = 0f }, new PoseKeyDto { time = 0.3f, position = [0f, 0.1f, 0f] }] }],
                },
            ],
            states = [new AnimatorStateDto { name = "Idle", clip = "idle", blendParameter = "MovementSpeed", blendClip = "walk" }],
        };
        // Adds Attack1 to Attack3, playing swing1 to swing3. With idle and walk that makes five
        // clips, and with Idle four states.
        foreach (var n in new[] { 1, 2, 3 })
        {
            // The event and the middle pose key share hitAt, so the 90 degree weapon pose and
            // OnAnimAttack fall at the same moment. With 0.3 the keys are at 0, 0.3 and 0.6; a
            // value above 0.6 would put both past the end of the clip and the keys out of order.
            a.clips.Add(new ClipDto
            {
                name = "swing" + n,
                length = 0.6f,
                events = [new ClipEventDto { time = hitAt, function = "OnAnimAttack" }],
                tracks =
                [
                    new PoseTrackDto
                    {
                        // Must equal the name of the second model part in Unit.
                        target = "Weapon",
                        keys = [new PoseKeyDto { time = 0f }, new PoseKeyDto { time = hitAt, rotation = [90f, 0f, 0f] }, new PoseKeyDto { time = 0.6f }],
                    },
                ],
            });
            // Names Idle as the state to follow, since the swing clips do not set loop.
            a.states.Add(new AnimatorStateDto { name = "Attack" + n, clip = "swing" + n, next = "Idle" });
        }

        return a;
    }

    /// <summary>A chest that never strikes back, with a coin a hit.</summary>
    public static UnitDto Chest(int id, string name = "Chest")
    {
        // Unit gives an enemy the path type Stage, so it has to be overwritten below; the rig
        // reference, stats, sounds and two-part model stay as Unit made them.
        var chest = Unit(id, name, attackType: eAttackType.None);
        chest.kind = eUnitKind.Chest;
        chest.pathType = ePathType.CantMove;
        // Equal bounds leave no spread in the reward, so a test can count on one exact amount.
        chest.rewards = new RewardsDto { coinMin = 1, coinMax = 1 };
        return chest;
    }

    /// <summary>A crate of that many coins: one point of health, nothing else.</summary>
    public static UnitDto Prop(int id, string name = "Crate", int coins = 2) => new()
    {
        id = new UnitId(id),
        name = name,
        kind = eUnitKind.Props,
        faction = eFaction.Enemy,
        size = 0.5f,
        attackType = eAttackType.None,
        pathType = ePathType.CantMove,
        rewards = new RewardsDto { coinMin = coins, coinMax = coins },
        model = [new ModelPartDto { name = "Box", shape = ShapeKind.Box, color = "#806040", offset = [0f, 0.4f, 0f], scale = [0.8f, 0.8f, 0.8f] }],
    };

    /// <summary>Adds the cast states Spell1 and Spell2, whose clip releases the spell this far in.</summary>
    public static RigDto WithCast(RigDto rig, float releaseAt = 0.3f)
    {
        // Changes the rig it is given and returns that same object for chaining. A second call on
        // one rig would add the clip and both states again under the same names.
        ArgumentNullException.ThrowIfNull(rig);
        var a = rig.animator;
        // The length is twice the release time, which keeps the event in the middle of the clip:
        // 0.3 gives a clip of 0.6.
        a.clips.Add(new ClipDto { name = "cast", length = releaseAt * 2f, events = [new ClipEventDto { time = releaseAt, function = "OnAnimSpell" }] });
        // Both states play the one cast clip, so they release at the same time. Strike uses
        // eAnimName.Spell1 unless told otherwise, which is the name of this state.
        a.states.Add(new AnimatorStateDto { name = "Spell1", clip = "cast", next = "Idle" });
        a.states.Add(new AnimatorStateDto { name = "Spell2", clip = "cast", next = "Idle" });
        return rig;
    }

    /// <summary>A Strike with a record for each of the five ranks.</summary>
    public static SpellDto Strike(int id, eAnimName animation = eAnimName.Spell1, int? effect = null) => new()
    {
        id = new SpellId(id),
        kind = eSpellKind.Strike,
        spellName = "Strike" + id,
        icon = new IconDto { shape = Delve.Engine.Ui.IconShape.Circle, color = "#ff0000", border = "#ffffff", glyph = "S", glyphColor = "#ffffff" },
        effectPrefab = effect is { } e ? new EffectId(e) : null,
        animation = animation,
        sound = [Sound("cast")],
        manaCost = 10,
        cooldown = 3f,
        strike = new StrikeDto { levelsData = [.. Enumerable.Range(0, 5).Select(static r => new StrikeRankDto { range = 5f, amount = 10f + r, drain = 0.2f })] },
    };

    /// <summary>
    /// The particle loops with a steady emission rate, unlike the single burst that Burst
    /// describes.
    /// </summary>
    public static ProjectileDto Projectile(int id, float speed = 10f) => new()
    {
        id = new ProjectileId(id),
        name = "Shot" + id,
        speed = speed,
        model = [new ModelPartDto { name = "Shaft", shape = ShapeKind.Box, color = "#a08060", offset = [0f, 0f, 0f], scale = [0.05f, 0.05f, 0.5f] }],
        particle = new ParticleDto { duration = 0.3f, loop = true, emissionRate = 20f, lifetime = 0.2f, speed = 0.1f, startSize = 0.1f, startColor = "#ffffff", endColor = "#ffffff00" },
    };

    public static EffectDto Stun(int id) => new()
    {
        id = new EffectId(id),
        name = "Stun" + id,
        kind = eEffectKind.StunEffect,
        effectType = eEffectType.OverTime,
        duration = 1f,
        model = [new ModelPartDto { name = "Ring", shape = ShapeKind.Cylinder, color = "#ffd840", offset = [0f, 1f, 0f], scale = [1f, 0.02f, 1f] }],
    };

    /// <summary>
    /// Makes a new record each time, so a test can change one sound of a unit without touching its
    /// others.
    /// </summary>
    private static SynthDto Sound(string name) => new() { name = name, wave = Waveform.Square, frequency = 200f, length = 0.05f };

    /// <summary>
    /// Sets a count of five and neither loop nor emission rate. Unit calls it twice, so the hit and
    /// death particles are separate objects.
    /// </summary>
    private static ParticleDto Burst() => new() { duration = 0.4f, burst = 5, lifetime = 0.3f, speed = 2f, startSize = 0.1f, startColor = "#ff0000", endColor = "#ff000000" };
}
