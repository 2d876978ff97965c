using Delve.Engine;
using Delve.Game.Core;

namespace Delve.Game.Run;

/// <summary>The run's experience: the player's level inside this run, raised by experience pickups.</summary>
public sealed class GameData : Behaviour
{
    public Experience exp;

    /// <summary>Raised after every gain, and once before the first frame; carries a copy of the experience.</summary>
    public event Action<Experience>? OnXpGain;

    /// <summary>Raised when a gain raises the level (also at the top level, where the level stays).</summary>
    public event Action<Experience>? OnLevelUp;

    public int Level => exp.Level;

    public void GainXP(float xp)
    {
        if (exp.Gain(xp))
        {
            OnLevelUpHandler();
        }

        OnXpGainHandler();
    }

    /// <summary>The debug button: gains the whole bar, which always completes the level.</summary>
    public void LevelUpFromFakeBtn() => GainXP(exp.Max);

    protected override void Start()
    {
        // The display shows the authored starting values first; the bar then takes its level's size quietly.
        OnXpGainHandler();
        exp.ResetMax();
    }

    private void OnXpGainHandler() => OnXpGain?.Invoke(exp);

    private void OnLevelUpHandler() => OnLevelUp?.Invoke(exp);
}
