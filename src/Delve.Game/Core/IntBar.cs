/*
 * Keeps an integer with its bounds, clamping only on assignment to Value; the constructor and
 * later changes to min or max leave the stored number alone.
 */
namespace Delve.Game.Core;

/// <summary>An integer between two bounds; writes through Value are clamped.</summary>
public struct IntBar
{
    public int min;
    public int max;
    private int value;

    public IntBar(int min, int max, int value)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    public int Value
    {
        readonly get => value;
        // The lower bound is applied last, so it wins if min exceeds max.
        set => this.value = Math.Max(Math.Min(value, max), min);
    }

    public readonly bool IsFull => max <= value;

    public readonly bool IsEmpty => min >= value;

    /// <summary>
    /// The cast avoids integer division: 3 in 0 to 4 gives 0.75.
    /// </summary>
    public readonly float Normal => max == min ? 0f : Math.Clamp((value - min) / (float)(max - min), 0f, 1f);

    public void SetEmpty() => value = min;

    public void SetFull() => value = max;

    public override readonly string ToString() => $"{value}/{max}";
}
