/*
 * Follows one unit on screen and mirrors its health. SetData subscribes to the owner's health and
 * destruction events, and OnDestroy drops both. Health events set the fill, text and visibility
 * even while the bar is hidden, so a hit can show it again. Update only places the bar and eases
 * the trailing fill.
 */
using System.Globalization;
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Game.Units;

namespace Delve.Game.Ui.Run;

/// <summary>The bar over a unit: shown only while the unit is hurt and alive, with a trailing fill after damage.</summary>
public sealed class UIHealthBarView : Behaviour
{
    public Label? tmpText;
    public Image? imgBar;
    public Image? imgBarLerp;
    public RectTransform? rect;
    public Unit? owner;
    public Camera? cam;
    private Health? health;
    /// <summary>
    /// Starts at -1 so that a first value of 0 still writes the text.
    /// </summary>
    private int shownValue = -1;

    public void SetData(Unit owner)
    {
        cam = Camera.Main;
        this.owner = owner;
        health = owner.Health;
        if (health is not null)
        {
            health.OnValueChanged += SetBarValue;
        }

        owner.OnDestroyed += DestroyMe;
        // The event reports later changes, so the current health is drawn once here; at full
        // health this hides the bar.
        if (health is not null)
        {
            SetBarValue(health);
        }
    }

    protected override void Update()
    {
        if (owner is null || cam is null || rect is null)
        {
            return;
        }

        var screen = cam.WorldToScreenPoint(owner.HealthbarPos);
        rect.Position = new Vector2(screen.X, screen.Y);
        if (imgBar is not null && imgBarLerp is not null)
        {
            // Capped at 1, so a frame longer than 0.2 s lands on the fill instead of passing it.
            var t = Math.Min(1f, World.Time.DeltaTime * 5f);
            imgBarLerp.FillAmount += (imgBar.FillAmount - imgBarLerp.FillAmount) * t;
        }
    }

    protected override void OnDestroy()
    {
        if (health is not null)
        {
            health.OnValueChanged -= SetBarValue;
        }

        if (owner is not null)
        {
            owner.OnDestroyed -= DestroyMe;
        }
    }

    private void SetBarValue(Health value)
    {
        var normal = value.Normal;
        GameObject.SetActive(normal > 0f && normal < 1f);
        if (imgBar is not null)
        {
            imgBar.FillAmount = normal;
            // Healing lifts the trailing fill at once, while damage leaves it for Update: after a
            // drop from 0.8 to 0.5, a 0.02 s frame brings it to 0.77.
            if (imgBarLerp is not null && imgBar.FillAmount > imgBarLerp.FillAmount)
            {
                imgBarLerp.FillAmount = imgBar.FillAmount;
            }
        }

        // Regeneration at full health reports a change every tick; only a new number makes a new text.
        var rounded = (int)Math.Round(value.Value, MidpointRounding.ToEven);
        if (tmpText is not null && rounded != shownValue)
        {
            shownValue = rounded;
            tmpText.Text = rounded.ToString("0", CultureInfo.CurrentCulture);
        }
    }

    private void DestroyMe()
    {
        if (IsAlive)
        {
            World.Destroy(GameObject);
        }
    }
}
