using Delve.Engine;
using Delve.Engine.Ui;

namespace Delve.Game.Ui.Run;

/// <summary>
/// A red edge round the screen that pulses while the hero's health is below a share of its
/// maximum, so danger shows without looking at the bars. Off while the hero is healthy or dead.
/// </summary>
public sealed class UILowHealthView : Behaviour
{
    /// <summary>Below this share of health the warning shows.</summary>
    public const float Threshold = 0.3f;

    /// <summary>Pulses a second, in real time, so a stopped game still shows it.</summary>
    public const float PulseRate = 1.6f;

    public GameObject? edge;
    public CanvasGroup? group;

    public bool IsWarning => edge?.ActiveSelf ?? false;

    public void SetHealth(float normal)
    {
        var warn = normal > 0f && normal < Threshold;
        if (edge is not null && edge.ActiveSelf != warn)
        {
            edge.SetActive(warn);
        }

        Enabled = warn;
    }

    protected override void Update()
    {
        if (group is not null)
        {
            var s = MathF.Sin(World.Time.UnscaledTime * MathF.Tau * PulseRate);
            group.Alpha = 0.55f + (0.45f * s * s);
        }
    }
}
