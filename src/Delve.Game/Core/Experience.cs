using System.Globalization;

namespace Delve.Game.Core;

/// <summary>Experience points towards the next level, and the level.</summary>
public struct Experience
{
    private FloatBar xp;
    private IntBar level;

    public Experience(FloatBar xp, IntBar level)
    {
        this.xp = xp;
        this.level = level;
        OnLevelUp = null;
    }

    /// <summary>Raised after every level-up, the top level included.</summary>
    public event Action? OnLevelUp;

    public readonly int Level => level.Value;

    public readonly float Value => xp.Value;

    public readonly float Max => xp.max;

    public readonly float Normal => xp.Normal;

    /// <summary>The points and the points needed, as 35/101.1.</summary>
    public readonly string XpText =>
        xp.Value.ToString("G7", CultureInfo.CurrentCulture) + "/" + xp.max.ToString("G7", CultureInfo.CurrentCulture);

    public readonly FloatBar XpBar => xp;

    public readonly IntBar LevelBar => level;

    /// <summary>Adds experience; at most one level per call, and only that level's overflow is carried.</summary>
    public bool Gain(float amount)
    {
        var v = xp.Value;
        var m = xp.max;
        if (v + amount >= m)
        {
            xp.Value = amount - (m - v);
            LvlUp();
            return true;
        }

        xp.Value = v + amount;
        return false;
    }

    public void SetLevel(int v) => level.Value = v;

    public void SetXp(float amount) => xp.Value = amount;

    public void ResetMax() => xp.max = Options.MaxXpRate(level.Value);

    private void LvlUp()
    {
        level.Value = level.Value + 1;
        xp.max = Options.MaxXpRate(level.Value);
        OnLevelUpHandler();
    }

    private readonly void OnLevelUpHandler() => OnLevelUp?.Invoke();
}
