namespace Delve.Game.Core;

/// <summary>Sums of money and time that stop at the ends of their type instead of wrapping round.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
