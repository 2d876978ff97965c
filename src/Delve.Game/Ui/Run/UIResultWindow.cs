using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Run;

namespace Delve.Game.Ui.Run;

/// <summary>
/// The end of a cleared dungeon: a "Dungeon cleared" banner across the stilled fight, then the
/// run's results with the way home. Counted in real time, as the fight stands still behind it.
/// </summary>
public sealed class UIResultWindow : Behaviour
{
    public const string ClearedTitle = "Dungeon cleared";

    /// <summary>Real seconds the banner shows before the results come up.</summary>
    public const float BannerTime = 1.1f;

    /// <summary>Real seconds a part takes to fade in.</summary>
    public const float FadeTime = 0.25f;

    /// <summary>The banner across the middle; it also keeps the pointer off the stilled fight.</summary>
    public GameObject? banner;
    public CanvasGroup? bannerGroup;

    /// <summary>The results window, with its press guard; it takes the banner's place.</summary>
    public GameObject? window;
    public CanvasGroup? windowGroup;
    public UIRunResultsView? results;
    public Button? homeBtn;
    private float shownAt;

    /// <summary>The banner or the results are on screen.</summary>
    public bool IsUp => (banner?.ActiveSelf ?? false) || IsShown;

    /// <summary>The results window is on screen (its button may still be holding presses back).</summary>
    public bool IsShown => window?.ActiveSelf ?? false;

    public void Show(RunResult result)
    {
        results?.Show(result, withHint: false);
        shownAt = World.Time.UnscaledTime;
        banner?.SetActive(true);
        window?.SetActive(false);
        Fade(bannerGroup, 0f);
        Enabled = true;
    }

    public void Hide()
    {
        banner?.SetActive(false);
        window?.SetActive(false);
        Enabled = false;
    }

    protected override void Update()
    {
        var t = World.Time.UnscaledTime - shownAt;
        if (!IsShown)
        {
            Fade(bannerGroup, t / FadeTime);
            if (t >= BannerTime)
            {
                banner?.SetActive(false);
                window?.SetActive(true);
                Fade(windowGroup, 0f);
            }

            return;
        }

        var f = (t - BannerTime) / FadeTime;
        Fade(windowGroup, f);
        if (f >= 1f)
        {
            Enabled = false;
        }
    }

    private static void Fade(CanvasGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }
}
