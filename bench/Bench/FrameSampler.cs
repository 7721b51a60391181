using System.Diagnostics;

namespace ParkingGame.Bench;

/// <summary>What a run of frames cost: time per frame and the managed memory it took, counted over all threads.</summary>
internal readonly record struct FrameFigures(int Frames, double MeanUs, double MedianUs, double P99Us, long Allocated, int Gen0)
{
    public double BytesPerFrame => Allocated / (double)Frames;
    public bool AllocationFree => Allocated == 0 && Gen0 == 0;

    public string Times => $"mean {MeanUs:F2} us/frame, median {MedianUs:F2}, p99 {P99Us:F2}";
    public string Memory => $"allocated {BytesPerFrame:F3} bytes/frame ({Allocated} bytes in all), gen-0 collections {Gen0}";
    public override string ToString() => Times + "; " + Memory;
}

/// <summary>Runs a frame again and again and measures it; warm it up first, the sampler does not.</summary>
internal static class FrameSampler
{
    public static FrameFigures Measure(int frames, Action frame)
    {
        var samples = new double[frames];
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetTotalAllocatedBytes(true);
        long start = Stopwatch.GetTimestamp(), last = start;
        for (int i = 0; i < frames; i++)
        {
            frame();
            long now = Stopwatch.GetTimestamp();
            samples[i] = (now - last) * 1e6 / Stopwatch.Frequency;
            last = now;
        }
        double totalUs = (last - start) * 1e6 / Stopwatch.Frequency;
        long allocated = GC.GetTotalAllocatedBytes(true) - bytes;
        int collections = GC.CollectionCount(0) - gen0;
        Array.Sort(samples);
        return new FrameFigures(frames, totalUs / frames, samples[frames / 2], samples[Math.Min(frames - 1, (int)(frames * 0.99))], allocated, collections);
    }
}
