using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>
/// The "me" pointer of a one-per-scene controller. It lives on the world, so it keeps naming the
/// last controller of its kind after that scene closed, until the next one replaces it.
/// </summary>
public static class Me<T>
    where T : class
{
    public static T? Value
    {
        get => World.CurrentOrNull?.Global<Slot>().value;
        set => World.Current.Global<Slot>().value = value;
    }

    public sealed class Slot
    {
        internal T? value;
    }
}
