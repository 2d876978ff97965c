namespace Delve.Game.Core;

/// <summary>A float between two bounds; writes through Value are clamped.</summary>
public struct FloatBar
{
    public float min;
    public float max;
    private float value;

    public FloatBar(float min, float max, float value)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    public float Value
    {
        readonly get => value;
        set => this.value = Math.Max(Math.Min(value, max), min);
    }

    public readonly bool IsFull => max <= value;

    public readonly bool IsEmpty => min >= value;

    public readonly float Normal => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    /// <summary>Sets the value to the lower bound without clamping.</summary>
    public void SetEmpty() => value = min;

    /// <summary>Sets the value to the upper bound without clamping.</summary>
    public void SetFull() => value = max;

    public override readonly string ToString() => $"{value}/{max}";
}
