using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Units;

namespace Delve.Game.Ui.Run;

/// <summary>The run's interface controller: floating hit numbers and a health bar for every unit.</summary>
[RunOrder(-900)]
public sealed class UIManager : Behaviour
{
    public Color meleeHit = new(1f, 1f, 1f);
    public Color healHit = new(0.3f, 1f, 0.35f);
    public Color magicHit = new(0.45f, 0.7f, 1f);
    public Template<HUD2dTmp>? hPrefab;
    public Template<UIHealthBarView>? playerHealthPrefab;
    public Template<UIHealthBarView>? enemyHealthPrefab;
    public Transform? healthbarParent;
    public IPerkWindow? perks;
    public GameObject? hudsParent;

    public static UIManager? me => Me<UIManager>.Value;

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
        var text = Math.Round(hit.armorPass, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        HudText(hit.target.HealthbarTransform, text, color, hit.isCrit);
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

    /// <summary>The player has built itself: its death ends the music.</summary>
    public static void PlayerIsReady(Unit player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var ui = me;
        if (ui is not null)
        {
            player.OnDeath += ui.GameOver;
        }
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
        player?.BrainPause(value);
        SceneManager.ShowPerk = value;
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

    protected override void Awake() => Me<UIManager>.Value = this;

    protected override void Start() => ShowPerks(false);

    private void GameOver(Unit player)
    {
        player.OnDeath -= GameOver;
        SoundManager.Stop(eClipType.Background);
    }

    private void EnsureHuds()
    {
        if (hudsParent is null || !hudsParent.IsAlive)
        {
            SetNewFloor();
        }
    }
}
