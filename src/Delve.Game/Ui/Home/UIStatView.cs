/*
 * Keeps the hero's own amount in value and eases target toward the compared amount in stat.
 * SetStat and SetBuff pick the visible bar and wake the component; Update moves the fills, then
 * switches itself off on arrival.
 */
using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Home;

/// <summary>One stat bar: the hero's value, and a gain or loss bar easing toward a compared value.</summary>
public sealed class UIStatView : Behaviour
{
    public Image? buff;
    public Image? debuf;
    public Image? fill;
    public float value;
    public float target;
    public float stat;
    public float speed = 10f;

    public void SetStat(float amount)
    {
        value = amount;
        SetBuff(amount);
    }

    public void SetBuff(float amount)
    {
        stat = amount;
        var gain = amount >= value;
        SetEnabled(buff, gain);
        SetEnabled(debuf, !gain);
        Enabled = true;
    }

    protected override void Update()
    {
        // The clamp prevents overshoot: at speed 10, a 0.05 s frame covers half the gap.
        target += (stat - target) * Math.Clamp(speed * World.Time.DeltaTime, 0f, 1f);
        if (MathF.Abs(stat - target) < 0.01f)
        {
            target = stat;
            Enabled = false;
        }

        // With value 0.5, a stat of 0.7 eases buff up to 0.7; a stat of 0.3 holds debuf at 0.5
        // while fill sinks.
        if (stat >= value)
        {
            SetFill(fill, value);
            SetFill(buff, target);
        }
        else
        {
            SetFill(debuf, value);
            SetFill(fill, target);
        }
    }

    private static void SetEnabled(Image? image, bool on)
    {
        if (image is not null)
        {
            image.Enabled = on;
        }
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image is not null)
        {
            image.FillAmount = amount;
        }
    }
}
