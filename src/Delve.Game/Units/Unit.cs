using System.Numerics;
using Delve.Engine;
using Delve.Engine.Navigation;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;

namespace Delve.Game.Units;

/// <summary>
/// A combatant of the run: it composes its parts when it first runs, announces birth, death and
/// destruction, and runs the death sequence.
/// </summary>
public class Unit : Behaviour
{
    public const float DetectRangeValue = 15f;

    public bool immortal;
    public bool stunable;
    public int cost;
    public eFaction faction;
    public float size;
    public Effecs effecs;
    public Sounds sounds;
    public Transform? healthbarPos;
    public Transform? shootPos;
    public Transform? hitPos;
    public eAttackType attackType;
    public Template<Projectile>? projectile;
    public ePathType pathType;
    public Rewards rewards;
    public SpellData[] spells = [];
    protected internal ActiveData? active;
    protected internal Stats? stats;
    protected Health? health;
    protected Mana? mana;
    protected Anim? anim;
    protected Brain? brain;
    protected Motor? motor;
    protected Attacker? attacker;
    protected Detector? detector;

    public event Action<Unit>? OnBirth;

    public event Action<Unit>? OnDeath;

    public event Action<Unit>? OnBeforDeath;

    public event Action? OnDestroyed;

    /// <summary>The brain left a cast: a stun, a death, a channel or the release itself.</summary>
    public event Action<Unit>? OnCastCut;

    public bool IsDead => health is null || health.IsEmpty;

    public bool BrainIsReady => brain is not null && brain.IsReady;

    public bool BrainIsCasting => brain is not null && brain.Status == eBrainStatus.Casting;

    public bool BrainIsChannelling => brain is not null && brain.Status == eBrainStatus.Channelling;

    public float DetectRange => DetectRangeValue;

    public float AttackRange => size + (int)attackType;

    public Stats? Stats => stats;

    public Motor? Motor => motor;

    public Health? Health => health;

    public Mana? Mana => mana;

    public Anim? Anim => anim;

    public Attacker? Attacker => attacker;

    public Detector? Detector => detector;

    public Brain? Brain => brain;

    public Vector3 HitPos => (hitPos ?? Transform).Position;

    public Vector3 ShootPos => (shootPos ?? Transform).Position;

    public Vector3 HealthbarPos => (healthbarPos ?? Transform).Position;

    public Transform HealthbarTransform => healthbarPos ?? Transform;

    public Transform HitTransform => hitPos ?? Transform;

    /// <summary>Gives the player unit the hero's level and worn items.</summary>
    public void SetHeroStat(Hero hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (stats is null)
        {
            return;
        }

        stats.SetLevel(hero.Level);
        foreach (var slot in Enum.GetValues<eSlotType>())
        {
            var item = hero.GetEquippedItem(slot);
            if (item is not null)
            {
                stats.AddItem(item);
            }
        }
    }

    public void BrainPause(bool value) => brain?.SetPause(value);

    public void BrainStatus(eBrainStatus status) => brain?.SetStatus(status);

    /// <summary>Where the unit will be in that many seconds at its current velocity.</summary>
    public Vector3 WorldVelocity(float multy) => Transform.Position + ((motor?.Velocity ?? Vector3.Zero) * multy);

    /// <summary>Distance from the unit's surface to a point; negative inside the unit.</summary>
    public float Distance(Vector3 p) => Vector3.Distance(Transform.Position, p) - size;

    public bool Distance(Vector3 p, float range) => range >= Distance(p);

    /// <summary>The approach point: on the line towards p, at size plus 0.8 of the attacker's range.</summary>
    public Vector3 GetSize(Vector3 p, float attackRange)
    {
        var position = Transform.Position;
        var direction = p - position;
        var length = direction.Length();
        direction = length > 0f ? direction / length : Vector3.Zero;
        return position + (direction * (size + (attackRange * 0.8f)));
    }

    /// <summary>Attaches a new spell of that asset to the unit, with the unit as its caster.</summary>
    public Spell AddSpell(SpellData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var spell = GameObject.AddComponent<Spell>();
        spell.Setup(this, data);
        return spell;
    }

    /// <summary>The death sequence, run once when the health bar empties.</summary>
    public void Death()
    {
        DropRewards();
        OnBeforDeathHandler();
        SoundManager.Play(sounds.deathSound, eClipType.Hits);
        SceneManager.Instantiate(effecs.deathParticle, Transform.Position);
        OnDeathHandler();
        GameObject.SetActive(false);
    }

    protected override void Start() => SetData();

    protected override void OnDestroy() => OnDestroyedHandler();

    /// <summary>Composes the unit's parts, then fills its bars with every bonus of its birth included.</summary>
    protected virtual void SetData()
    {
        stats ??= GetComponent<Stats>() ?? throw new InvalidOperationException($"Unit '{Name}' has no stat sheet.");
        health = new Health(this);
        mana = new Mana(this);
        brain = new Brain(this);
        motor = new Motor(this);
        detector = new Detector(this);
        attacker = new Attacker(this);
        anim = GameObject.AddComponent<Anim>();
        IRunDisplay.Current?.AddHealthBar(this);

        stats.GetStat(eStatType.Health)!.OnValueChanged += health.SetMax;
        stats.GetStat(eStatType.HealthRegen)!.OnValueChanged += health.BindToUpdate;
        stats.GetStat(eStatType.Speed)!.OnValueChanged += motor.SetSpeed;
        stats.GetStat(eStatType.Mana)!.OnValueChanged += mana.SetMax;

        stats.SetLevel(active?.dungeon?.level ?? 0);
        foreach (var data in spells)
        {
            AddSpell(data);
        }

        OnBirthHandler();
        health.SetMax(stats.GetValue(eStatType.Health));
        health.BindToUpdate(stats.GetValue(eStatType.HealthRegen));
        health.SetFullHealth();
        mana.SetMax(stats.GetValue(eStatType.Mana));
        mana.SetFull();
    }

    protected virtual void DropRewards() => SceneManager.Drops(rewards, Transform.Position, alone: false);

    protected void OnBirthHandler() => OnBirth?.Invoke(this);

    protected void OnBeforDeathHandler() => OnBeforDeath?.Invoke(this);

    protected void OnDeathHandler() => OnDeath?.Invoke(this);

    protected void OnDestroyedHandler() => OnDestroyed?.Invoke();

    internal void OnCastCutHandler() => OnCastCut?.Invoke(this);

    internal NavAgent? Agent => motor?.Agent;
}
