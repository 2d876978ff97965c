using System.Globalization;
using System.Numerics;
using Delve.Engine;

namespace Delve.Game.Core;

/// <summary>Money texts, range mapping and random points, in the device's number format.</summary>
public static class Helper
{
    /// <summary>Short money text: 999, 1.50 K, 1.23 M.</summary>
    public static string ToKMB(int amount)
    {
        var culture = CultureInfo.CurrentCulture;
        if (amount < 1000)
        {
            return amount.ToString(culture);
        }

        return amount <= 999999
            ? string.Format(culture, "{0:#,0,.00 K}", amount)
            : string.Format(culture, "{0:#,0,,.00 M}", amount);
    }

    public static string ToKMB(float amount) => ToKMB(Options.RoundToInt(amount));

    /// <summary>Thousands separators, no decimals.</summary>
    public static string ToThousand(int amount) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", amount);

    public static float Map(float input, float inMin, float inMax, float outMin, float outMax) =>
        ((input - inMin) * (outMax - outMin) / (inMax - inMin)) + outMin;

    public static Vector3 RandomPosSquare(Transform transform, float width) => RandomPosRectangle(transform, width, width);

    /// <summary>A random point of the rectangle of these half-extents, centred on the transform and turned with it.</summary>
    public static Vector3 RandomPosRectangle(Transform transform, float width, float length)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var random = World.Current.Random;
        var p = transform.Position;
        var r = transform.Right;
        var f = transform.Forward;
        var a = random.Range(-width, width);
        var b = random.Range(-length, length);
        return p + (r * a) + (f * b);
    }

    /// <summary>A random point of the horizontal ring around a position; thickness is the inner radius as a share.</summary>
    public static Vector3 RandomPosCircle(Vector3 position, float radius, float thickness)
    {
        var random = World.Current.Random;
        var x = random.Range(-1f, 1f);
        var z = random.Range(-1f, 1f);
        var d = new Vector3(x, 0f, z);
        var length = d.Length();
        d = length > 0f ? d / length : Vector3.Zero;
        var s = random.Range(radius * thickness, radius);
        return position + (d * s);
    }
}
