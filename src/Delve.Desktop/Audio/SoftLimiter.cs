using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Delve.Desktop.Audio;

/// <summary>
/// The last stage of the mix, on the sound device's thread: the loud moments of a fight (a crowd
/// taking its first steps in one frame, a volley of hits) are bent back under full scale instead
/// of clipping. Below the knee, where a fight mostly sits, nothing changes, so the volumes still
/// scale what is heard one to one.
/// </summary>
internal static unsafe class SoftLimiter
{
    /// <summary>Where the bend starts, as a share of full scale.</summary>
    public const float Knee = 0.7f;

    private const float Headroom = 1e-4f;

    /// <summary>One sample: itself below the knee, above it bent towards full scale, which it never reaches.</summary>
    public static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee || float.IsNaN(x))
        {
            return float.IsNaN(x) ? 0f : x;
        }

        // A hair short of full scale, so even a float's rounding of the curve's end stays under it.
        var room = 1f - Knee;
        return MathF.CopySign(Knee + ((room - Headroom) * MathF.Tanh((a - Knee) / room)), x);
    }

    /// <summary>Raylib's mixed-audio hook: the device's samples are 32-bit floats, two channels a frame.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Process(void* buffer, uint frames)
    {
        var samples = new Span<float>(buffer, checked((int)frames * 2));
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Limit(samples[i]);
        }
    }
}
