using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.Units;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The run's interface controller: floating hit numbers, a health bar for every unit, the mana and
/// experience bars, the floor progress, a button per player spell, the perk window and the pause
/// and game-over window, each tied to the run's events.
/// </summary>
[RunOrder(-900)]
public sealed class UIManager : Behaviour, IRunDisplay
{
    /// <summary>Seconds of run time between a level-up and its perk window.</summary>
    public const float PerksDelay = 1f;

    public const string PauseTitle = "Pause";
    public const string GameOverTitle = "Game Over";

    public Color meleeHit = new(1f, 1f, 1f);
    public Color healHit = new(0.3f, 1f, 0.35f);
    public Color magicHit = new(0.45f, 0.7f, 1f);
    public UIXpBarView? xpBar;
    public UIBarView? manaBar;

    /// <summary>The hero's health and mana in large, with their numbers, above the spell buttons.</summary>
    public UIStatBarView? healthBar;
    public UIStatBarView? manaNumbers;

    /// <summary>What a spell does, over the spell buttons.</summary>
    public UISpellTipView? spellTip;

    /// <summary>The red edge while the hero's health runs low.</summary>
    public UILowHealthView? lowHealth;
    public UIFloorProgressView? floorProgressView;
    public UIPerksView? perks;
    public Template<HUD2dTmp>? hPrefab;
    public Template<UIBtnSpellView>? btnPrefab;
    public Transform? btnParent;
    public Template<UIHealthBarView>? playerHealthPrefab;
    public Template<UIHealthBarView>? enemyHealthPrefab;
    public Transform? healthbarParent;
    public UIPauseWindow? pauseWindow;

    /// <summary>The cleared dungeon's banner and results.</summary>
    public UIResultWindow? resultWindow;
    public UIBtnSpellView[] spellBtns = [];
    public GameObject? hudsParent;

    /// <summary>Room between two spell buttons along their row, in logical pixels.</summary>
    public float btnSpacing = 24f;

    /// <summary>Width of each button's share of the row, its name's room included; 0: the button and the spacing.</summary>
    public float btnCell;
    private SceneGenerator? generator;
    private GameData? gameData;
    private Unit? player;

    public static UIManager? me => ControllerStatics.OrNull?.runDisplay as UIManager;

    /// <summary>Shows a hit or heal as a number over the unit; physical hits on the player show nothing.</summary>
    public static void OnHit(HitEvent hit)
    {
        var ui = me;
        if (ui is null || !ui.IsAlive)
        {
            return;
        }

        if (hit.hitType == eHitType.Physical && hit.target.faction == eFaction.Player)
        {
            return;
        }

        var color = hit.hitType switch
        {
            eHitType.Heal => ui.healHit,
            eHitType.Magic => ui.magicHit,
            _ => ui.meleeHit,
        };
        // The player may turn the numbers off in the options; a critical hit still shakes.
        if (ui.World.Settings.DamageNumbers)
        {
            var text = Math.Round(hit.armorPass, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
            HudText(hit.target.HealthbarTransform, text, color, hit.isCrit);
        }

        if (hit.isCrit)
        {
            SceneManager.ShakeCamera();
        }
    }

    public static void HudText(Transform target, string text, Color color, bool isCrit)
    {
        var ui = me;
        if (ui?.hPrefab is null)
        {
            return;
        }

        ui.EnsureHuds();
        var hud = ui.hPrefab.Instantiate(ui.World, Vector3.Zero, Quaternion.Identity, ui.hudsParent!.Transform);
        hud.SetData(target, text, color, isCrit);
    }

    /// <summary>Discards every floating text of the old floor.</summary>
    public static void SetNewFloor()
    {
        var ui = me;
        if (ui is null)
        {
            return;
        }

        if (ui.hudsParent is not null && ui.hudsParent.IsAlive)
        {
            ui.hudsParent.SetActive(false);
            ui.World.Destroy(ui.hudsParent);
        }

        ui.hudsParent = ui.World.CreateObject("Huds", ui.Transform);
        ui.hudsParent.Transform.Position = Vector3.Zero;
    }

    /// <summary>The player has built itself: its mana bar, its death, a button per spell, and the perk spells.</summary>
    public static void PlayerIsReady(Unit player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var ui = me;
        if (ui is null)
        {
            return;
        }

        ui.player = player;
        if (player.Mana is { } mana)
        {
            mana.OnValueChanged += ui.UpdateManaBar;
            ui.manaNumbers?.Follow(mana);
        }

        if (player.Health is { } health)
        {
            ui.healthBar?.Follow(health);
        }

        player.OnDeath += ui.GameOver;
        ui.CreatSpellBtns(player);
        ui.perks?.Setup();
    }

    /// <summary>The button of the player's spell at that index, if there is one.</summary>
    public static UIBtnSpellView? GetSpellBtn(int index)
    {
        var buttons = me?.spellBtns;
        return buttons is not null && index >= 0 && index < buttons.Length ? buttons[index] : null;
    }

    /// <summary>
    /// Opens or closes the perk window; while it is open the player stands and time stops. A dead
    /// player gets no window, and with no window to show nothing stops.
    /// </summary>
    public static void ShowPerks(bool value)
    {
        var ui = me;
        var player = SceneManager.Player;
        if (ui?.perks is null || (value && (player is null || player.IsDead)))
        {
            return;
        }

        ui.perks.Show(value);
        if (value && !ui.perks.IsShown)
        {
            // Nothing to take: no window, and nothing stops.
            return;
        }

        player?.BrainPause(value);
        SceneManager.ShowPerk = value;
    }

    /// <summary>A level-up's delayed call. One falling due while a window is open waits its turn, so every level-up gets its own window.</summary>
    public void ShowPerks()
    {
        if (perks is not null && perks.IsShown)
        {
            Invoke(nameof(ShowPerks), PerksDelay);
            return;
        }

        ShowPerks(true);
    }

    /// <summary>The pause button's action: the window opens and time stops.</summary>
    public void ShowPauseWindo()
    {
        pauseWindow?.Show(PauseTitle);
        SceneManager.IsPause = true;
    }

    public static void InstantiateHealthBar(Unit unit)
    {
        var ui = me;
        if (ui is null)
        {
            return;
        }

        var template = unit.faction == eFaction.Player ? ui.playerHealthPrefab : ui.enemyHealthPrefab;
        if (template is null)
        {
            return;
        }

        var bar = template.Instantiate(ui.World, Vector3.Zero, Quaternion.Identity, ui.healthbarParent ?? ui.Transform);
        bar.SetData(unit);
    }

    // The rules reach the static operations through the interface; this controller is the one `me` names.
    void IRunDisplay.ShowHit(HitEvent hit) => OnHit(hit);

    void IRunDisplay.AddHealthBar(Unit unit) => InstantiateHealthBar(unit);

    void IRunDisplay.PlayerReady(Unit player) => PlayerIsReady(player);

    void IRunDisplay.NewFloor() => SetNewFloor();

    void IRunDisplay.ShowPerkWindow(bool value) => ShowPerks(value);

    ISpellButton? IRunDisplay.SpellButton(int index) => GetSpellBtn(index);

    bool IRunDisplay.ShowCleared(RunResult result)
    {
        if (resultWindow is null)
        {
            return false;
        }

        // Nothing else opens over the end of the run.
        perks?.Show(false);
        resultWindow.Show(result);
        return true;
    }

    protected override void Awake()
    {
        ControllerStatics.Of(World).runDisplay = this;
        generator = SceneManager.Generator;
        if (generator is not null)
        {
            generator.OnStageChanged += UpdateLevelProgress;
        }

        gameData = SceneManager.GameData;
        if (gameData is not null)
        {
            gameData.OnXpGain += UpdateXp;
            gameData.OnLevelUp += OnLevelUp;
        }
    }

    protected override void Start()
    {
        ShowPerks(false);
        pauseWindow?.Close();
    }

    protected override void OnDestroy()
    {
        if (generator is not null)
        {
            generator.OnStageChanged -= UpdateLevelProgress;
        }

        if (gameData is not null)
        {
            gameData.OnXpGain -= UpdateXp;
            gameData.OnLevelUp -= OnLevelUp;
        }

        if (player is not null)
        {
            player.OnDeath -= GameOver;
            if (player.Mana is { } mana)
            {
                mana.OnValueChanged -= UpdateManaBar;
            }
        }
    }

    /// <summary>The player died: the window says so, and the music stops. Time goes on.</summary>
    private void GameOver(Unit unit)
    {
        unit.OnDeath -= GameOver;
        pauseWindow?.Show(GameOverTitle);
        pauseWindow?.ShowResults(SceneManager.Result(cleared: false));
        SoundManager.Stop(eClipType.Background);
    }

    private void OnLevelUp(Experience exp) => Invoke(nameof(ShowPerks), PerksDelay);

    private void UpdateXp(Experience exp) => xpBar?.SetValue(exp);

    private void UpdateManaBar(Mana mana) => manaBar?.SetValue(mana.Normal);

    private void UpdateLevelProgress()
    {
        if (floorProgressView is null || generator is null)
        {
            return;
        }

        floorProgressView.SetFloor(generator.FloorIndex, generator.FloorMax);
        floorProgressView.SetStage(generator.StageIndex, generator.StageMax);
    }

    /// <summary>One button per spell on the player's own object, in component order, side by side along the row.</summary>
    private void CreatSpellBtns(Unit unit)
    {
        if (btnPrefab is null)
        {
            return;
        }

        var spells = new List<Spell>();
        foreach (var c in unit.GameObject.Components)
        {
            if (c is Spell s)
            {
                spells.Add(s);
            }
        }

        spellBtns = new UIBtnSpellView[spells.Count];
        for (var i = 0; i < spells.Count; i++)
        {
            var btn = btnPrefab.Instantiate(World, Vector3.Zero, Quaternion.Identity, btnParent ?? Transform);
            if (btn.tmpKey is not null)
            {
                btn.tmpKey.Text = RunKeys.SpellKeyText(i);
                btn.tmpKey.GameObject.AddComponent(new DeviceHint { Label = btn.tmpKey, Keys = RunKeys.SpellKeyText(i), Pad = RunKeys.SpellPadText(i) });
            }

            btn.SetData(spells[i]);
            spellBtns[i] = btn;
        }

        ArrangeSpellBtns();
    }

    /// <summary>Side by side along the row, each in its share of it, its name as wide as that share.</summary>
    public void ArrangeSpellBtns()
    {
        for (var i = 0; i < spellBtns.Length; i++)
        {
            if (spellBtns[i].GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var step = btnCell > 0f ? btnCell : rect.SizeDelta.X + btnSpacing;
            rect.AnchoredPosition = new Vector2((i - ((spellBtns.Length - 1) / 2f)) * step, rect.AnchoredPosition.Y);
            if (spellBtns[i].tmpName?.RectTransform is { } name)
            {
                name.SizeDelta = new Vector2(step - 8f, name.SizeDelta.Y);
            }
        }
    }

    private void EnsureHuds()
    {
        if (hudsParent is null || !hudsParent.IsAlive)
        {
            SetNewFloor();
        }
    }
}
