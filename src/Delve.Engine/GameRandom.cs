namespace Delve.Engine;

/// <summary>
/// The one random generator of a world. A seed replays a whole run, identifiers included.
/// </summary>
public sealed class GameRandom
{
    // 2^24 - 1: the largest float grid on which every step is exact, so both ends are reachable.
    private const int Grid = (1 << 24) - 1;

    private Random source;

    public GameRandom(int seed)
    {
        Seed = seed;
        source = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Draws since the seed was set: with the seed, where the generator stands (a replay compares it).</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        source = new Random(seed);
    }

    /// <summary>A float in [0, 1], both ends possible: chance rolls succeed when it is below the chance.</summary>
    public float Value
    {
        get
        {
            Draws++;
            return source.Next(0, Grid + 1) / (float)Grid;
        }
    }

    /// <summary>A float between a and b with both ends possible.</summary>
    public float Range(float a, float b) => a + ((b - a) * Value);

    /// <summary>An integer from a up to but not including b; a when the range is empty.</summary>
    public int Range(int a, int b)
    {
        if (b <= a)
        {
            return a;
        }

        Draws++;
        return source.Next(a, b);
    }

    /// <summary>A fresh random 128-bit identifier drawn from this generator.</summary>
    public Guid NewId()
    {
        Draws++;
        Span<byte> bytes = stackalloc byte[16];
        source.NextBytes(bytes);
        // Mark it as a random (version 4, RFC 4122 variant) identifier.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }
}
