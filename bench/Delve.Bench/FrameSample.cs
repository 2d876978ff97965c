using System.Diagnostics;
using System.Globalization;
using Delve.Engine;

namespace Delve.Bench;

/// <summary>What a run of headless frames cost: time per frame, managed bytes, gen-0 collections.</summary>
public readonly record struct FrameSample(double P50Ms, double P99Ms, double AllocBytesPerFrame, int Gen0, int Frames)
{
    /// <summary>Runs headless frames of a fixed length on the frame driver (with an input and a recorder, when given), timing each.</summary>
    public static FrameSample Measure(World world, int frames, float dt, IInputSource? input = null, IFrameRecorder? recorder = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var driver = new FrameDriver(world, input) { Recorder = recorder };
        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            driver.Run(dt);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new FrameSample(Percentile(times, 0.5), Percentile(times, 0.99), allocated / (double)frames, GC.CollectionCount(0) - gen0, frames);
    }

    /// <summary>The line's common part: frames, median, 99th percentile and bytes a frame.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"frames={Frames} p50_ms={P50Ms:0.000} p99_ms={P99Ms:0.000} alloc_bytes_per_frame={AllocBytesPerFrame:0.#} gen0={Gen0}");

    /// <summary>The nearest-rank percentile (p from 0 to 1) of times sorted from the shortest.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        ArgumentNullException.ThrowIfNull(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
