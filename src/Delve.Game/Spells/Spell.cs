using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.StatModel;
using Delve.Game.Units;

namespace Delve.Game.Spells;

/// <summary>
/// One castable ability of one unit: it binds a spell asset to its caster and keeps what belongs to
/// this copy (cooldown, rank, the cast in progress, the last effect and buff it made).
/// </summary>
public class Spell : Behaviour
{
    /// <summary>Scratch target a kind may pick when the cast is tried and use at the release.</summary>
    public Unit? target;
    private bool isActive;

    // What the cast began (a dash, immunity) is in force: from an animated cast to its release or its cut.
    private bool began;
    private IntBar rank = new(0, 4, 0);
    private Buff buff = new();
    private Effect? effect;
    private SpellData data = null!;
    private Unit caster = null!;
    private TimerCD timer;

    /// <summary>Raised after a successful cast and after an upgrade.</summary>
    public event Action<Spell>? OnUpdateUI;

    /// <summary>Ready: off cooldown, the caster free to act, and mana for the cost.</summary>
    public bool IsReady =>
        GameClock.Now >= timer.End && caster.BrainIsReady && caster.Mana is { } m && m.IsEnough(data.manaCost);

    public int Rank => rank.Value;

    public int ManaCost => data.manaCost;

    public float Cd => timer.duration;

    /// <summary>Share of the cooldown still to run: 1 just after a cast, 0 at its end and before the first cast.</summary>
    public float Normal => timer.Normal;

    /// <summary>The spell's name (the object it sits on keeps its own).</summary>
    public new string Name => data.spellName;

    public string Description => data.Description(rank.Value);

    public string RankString => "Lvl " + (rank.Value + 1).ToString(CultureInfo.CurrentCulture);

    public Unit Caster => caster;

    public eAnimName Animation => data.animation;

    public IconDescription? Icon => data.icon;

    public Effect? Effect => effect;

    public SpellData Data => data;

    /// <summary>Between a successful cast and its release.</summary>
    public bool IsActive => isActive;

    /// <summary>The buff this spell last gave its caster.</summary>
    public Buff Buff => buff;

    public void Setup(Unit caster, SpellData data)
    {
        ArgumentNullException.ThrowIfNull(caster);
        ArgumentNullException.ThrowIfNull(data);
        rank.max = 4;
        this.data = data;
        this.caster = caster;
        buff = new Buff();
        timer = new TimerCD(data.cooldown);
        caster.OnBeforDeath += OnDeath;
        caster.OnCastCut += OnCastCut;
    }

    /// <summary>Pays, starts the cooldown and either plays the cast animation or releases at once.</summary>
    public bool Cast()
    {
        if (!IsReady)
        {
            return false;
        }

        if (!data.OnTryCast(this))
        {
            return false;
        }

        data.OnStartCast(this);
        timer.Reset();
        caster.Mana!.Use(data.manaCost);
        SoundManager.Play(data.sound, eClipType.Spells);
        isActive = true;
        if (data.animation != eAnimName.None)
        {
            began = true;
            caster.BrainStatus(eBrainStatus.Casting);
            caster.Anim?.PlayAnim(data.animation);
        }
        else
        {
            OnAnimSpell();
        }

        OnUpdateUIHandler();
        return true;
    }

    /// <summary>A perk pick's cast: the kind's effect now, free of every cost and test.</summary>
    public void PerkCast()
    {
        if (caster.IsDead)
        {
            return;
        }

        SoundManager.Play(data.sound, eClipType.Spells);
        if (!caster.BrainIsCasting)
        {
            caster.Anim?.PlayAnim(data.animation);
        }

        data.OnCast(this);
    }

    public void Upgrade()
    {
        rank.Value = Math.Min(rank.Value + 1, 4);
        OnUpdateUIHandler();
    }

    /// <summary>Gives the caster a buff; without stacking, the one this spell gave before goes first.</summary>
    public void AddBuffToCaster(Buff buff, bool stack)
    {
        ArgumentNullException.ThrowIfNull(buff);
        var stats = caster.Stats;
        if (!stack)
        {
            stats?.RemoveBuff(this.buff);
        }

        stats?.AddBuff(buff);
        this.buff = buff;
    }

    /// <summary>The spell's effect at a point, on its own in the scene.</summary>
    public Effect? InstantiateEffect(Unit? target, Vector3 point) => InstantiateEffect(data.effectPrefab, target, point, null);

    /// <summary>The spell's effect on a unit's hit point, following it.</summary>
    public Effect? InstantiateEffect(Unit target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return InstantiateEffect(data.effectPrefab, target, target.HitPos, target.HitTransform);
    }

    protected override void OnDestroy()
    {
        if (caster is not null)
        {
            caster.OnBeforDeath -= OnDeath;
            caster.OnCastCut -= OnCastCut;
        }
    }

    /// <summary>The release frame of a cast animation; it reaches every spell of the caster, and only an active one acts.</summary>
    private void OnAnimSpell()
    {
        if (!isActive)
        {
            return;
        }

        began = false;
        caster.BrainStatus(eBrainStatus.Idle);
        isActive = false;
        data.OnCast(this);
    }

    /// <summary>A cast cut short stays active for a later release, but what it began ends now.</summary>
    private void OnCastCut(Unit unit)
    {
        if (!began)
        {
            return;
        }

        began = false;
        data.OnStopCast(this);
    }

    private void OnDeath(Unit unit) => data.OnDeath(this);

    private void OnUpdateUIHandler() => OnUpdateUI?.Invoke(this);

    private Effect? InstantiateEffect(Template<Effect>? template, Unit? target, Vector3 point, Transform? parent)
    {
        if (template is null)
        {
            return null;
        }

        var copy = template.Instantiate(World, point, Quaternion.Identity, parent);
        effect = copy;
        copy.caster = caster;
        copy.owner = target;
        return copy;
    }
}
