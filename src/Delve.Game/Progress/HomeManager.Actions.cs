using Delve.Engine;

namespace Delve.Game.Progress;

/// <summary>
/// Home actions that change what the save holds (a craft, an upgrade, an equip). One that an
/// exception leaves half done (coins paid, the item not yet made) marks the home scene, and the
/// scene's closing save is then skipped: the file keeps what it held before rather than a
/// half-applied action.
/// </summary>
public sealed partial class HomeManager
{
    /// <summary>The point a crash test can make an action throw at, once its work is done and before it counts as finished.</summary>
    public const string ActionCrashPoint = "home-action";

    private int actionsUnderWay;

    /// <summary>An action that is running, or that an exception left; the closing save is skipped then.</summary>
    public bool ActionUnderWay => actionsUnderWay > 0;

    /// <summary>Wraps a handler of a home button that changes what the save holds.</summary>
    public static Action ChangesSave(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return () =>
        {
            var home = me;
            if (home is null || !home.IsAlive)
            {
                handler();
                return;
            }

            home.actionsUnderWay++;
            handler();
            World.Current.CrashTest?.At(ActionCrashPoint);
            home.actionsUnderWay--;
        };
    }

    private bool ActionLeftHalfDone()
    {
        if (!ActionUnderWay)
        {
            return false;
        }

        World.Log.Warning("The home scene closed in the middle of an action that an error broke off, so its closing save is skipped: the save keeps what it held before.");
        return true;
    }
}
