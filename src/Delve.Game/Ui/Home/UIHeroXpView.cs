using System.Globalization;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Progress;

namespace Delve.Game.Ui.Home;

/// <summary>
/// The hero's level and its progress on the dungeon panel; after a run the bar fills from where
/// it stood with "+N XP" beside it, so the run's experience is seen arriving.
/// </summary>
public sealed class UIHeroXpView : Behaviour
{
    /// <summary>Real seconds the bar takes to fill to the new progress.</summary>
    public const float FillTime = 1.2f;

    public Label? levelTmp;
    public Image? fill;
    public Label? gainTmp;
    private float from;
    private float to;
    private float startedAt;

    protected override void Start()
    {
        var hero = HomeManager.ActiveHero;
        if (hero is null)
        {
            Enabled = false;
            return;
        }

        if (levelTmp is not null)
        {
            levelTmp.Text = "Hero Lvl " + hero.Level.ToString(CultureInfo.CurrentCulture);
        }

        var settled = HomeManager.LastSettlement;
        to = hero.XpNormal;
        // A level gained fills the new level's bar from empty.
        from = settled.Xp > 0f ? (settled.LevelBefore == hero.Level ? settled.XpNormalBefore : 0f) : to;
        if (gainTmp is not null)
        {
            var gained = (int)MathF.Round(settled.Xp);
            gainTmp.GameObject.SetActive(gained > 0);
            gainTmp.Text = settled.LevelBefore != hero.Level
                ? string.Create(CultureInfo.CurrentCulture, $"+{gained} XP, level up!")
                : string.Create(CultureInfo.CurrentCulture, $"+{gained} XP");
        }

        startedAt = World.Time.UnscaledTime;
        Show(from);
    }

    protected override void Update()
    {
        var t = Math.Clamp((World.Time.UnscaledTime - startedAt) / FillTime, 0f, 1f);
        Show(from + ((to - from) * t * (2f - t)));
        if (t >= 1f)
        {
            Enabled = false;
        }
    }

    private void Show(float value)
    {
        if (fill is not null)
        {
            fill.FillAmount = value;
        }
    }
}
