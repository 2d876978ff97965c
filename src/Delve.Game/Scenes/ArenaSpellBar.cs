/*
 * Draws a row of slots for the player's spells and, when autoCast is set, casts them for the hero.
 * Update polls SceneManager until a player with Health exists, then calls Build once to collect
 * the spells and create their slots. From then on each frame copies cooldowns into the shades and
 * may cast. The spells and cooldowns arrays run in parallel, so index i means the same spell in
 * both.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.Units;

namespace Delve.Game.Scenes;

/// <summary>
/// The arena shows the player's spells along the bottom, each with its cooldown, and (when asked)
/// casts each one as soon as it is ready and an enemy is near: the arena has no spell buttons.
/// </summary>
public sealed class ArenaSpellBar : Behaviour
{
    /// <summary>How near an enemy must be for the arena's hero to spend a spell.</summary>
    public const float CastReach = 8f;

    private const float Slot = 150f;

    public Transform? canvas;
    public bool autoCast;
    private Spell[] spells = [];
    private Image[] cooldowns = [];
    private Unit? player;
    private bool built;

    public IReadOnlyList<Spell> Spells => spells;

    protected override void Update()
    {
        player ??= SceneManager.Player;
        if (player is null || player.Health is null)
        {
            return;
        }

        // The spell list is read only this once, so a spell the unit gains later gets neither a
        // slot nor an automatic cast.
        if (!built)
        {
            built = true;
            Build(player);
        }

        for (var i = 0; i < spells.Length; i++)
        {
            cooldowns[i].FillAmount = spells[i].Normal;
        }

        // Checked after the shades are refreshed, so they keep updating when nothing may be cast.
        if (!autoCast || player.IsDead || player.Detector?.GetTarget(CastReach) is null)
        {
            return;
        }

        // Readiness is asked just before each cast, in array order, so several spells can go off
        // in one frame.
        for (var i = 0; i < spells.Length; i++)
        {
            if (spells[i].IsReady)
            {
                spells[i].Cast();
            }
        }
    }

    private void Build(Unit unit)
    {
        spells = unit.GetComponentsInChildren<Spell>();
        cooldowns = new Image[spells.Length];
        if (canvas is null)
        {
            return;
        }

        var width = spells.Length * Slot;
        for (var i = 0; i < spells.Length; i++)
        {
            var spell = spells[i];
            // Centres the row on the canvas: three spells give a width of 450 and slot centres at
            // -150, 0 and 150.
            var x = (-width / 2f) + (Slot * (i + 0.5f));
            var slot = World.CreateObject("Spell " + spell.Name, canvas);
            slot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 90f), new Vector2(118f, 118f));
            var icon = slot.AddComponent<Image>();
            icon.Icon = spell.Icon;
            icon.RaycastTarget = false;

            var shade = World.CreateObject("Cooldown", slot.Transform);
            shade.AddComponent<RectTransform>().Stretch();
            var cd = shade.AddComponent<Image>();
            cd.Color = new Color(0f, 0f, 0f, 0.6f);
            cd.FillMethod = FillMethod.Radial360;
            cd.FillOrigin = 2;
            cd.FillAmount = 0f;
            cd.RaycastTarget = false;
            cooldowns[i] = cd;

            var name = World.CreateObject("Name", slot.Transform);
            // Pinned by its top edge to the slot's bottom edge, so the name hangs just below the
            // icon.
            name.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(Slot, 40f));
            var label = name.AddComponent<Label>();
            label.FontSize = 28f;
            label.Color = new Color(0.92f, 0.92f, 0.96f);
            label.Text = spell.Name;
        }
    }
}
