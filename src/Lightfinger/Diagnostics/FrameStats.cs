using System.Diagnostics;
using System.Globalization;
using Lightfinger.Platform.Runtime.Loop;

namespace Lightfinger.Diagnostics;

/// <summary>
/// Times every frame the loop runs, from the start of the host's work to the end of presenting (a window's wait for
/// the next frame comes after, apart). The first <see cref="WarmUpFrames"/> (start-up, JIT) are left out of the
/// summary. Frame times go into a histogram of whole microseconds allocated up front; the allocation (on all threads)
/// is read at the end of every counted frame, covering everything since the previous one, so timing a frame
/// allocates nothing.
/// </summary>
internal sealed class FrameStats : IFrameObserver
{
    public const int WarmUpFrames = 120;

    // One bucket a microsecond up to 100 ms; longer frames land in the last one (the max stays exact).
    private readonly int[] histogram = new int[100_001];
    private readonly Func<long> allocatedBytes;
    private readonly Func<long> timestamp;
    private long frameStart;
    private long seen;
    private long counted;
    private long allocationAtStart;
    private long allocationAtStop = -1;
    private long allocationAtLastFrame;
    private long allocatingFrames;
    private long maxFrameAllocation;
    private double maxMs;
    private bool loadsThisFrame;
    private long loadFrames;
    private double firstLoadMs;
    private double maxLoadMs;

    /// <summary>Counts the bytes allocated on all threads of the process.</summary>
    public FrameStats()
        : this(static () => GC.GetTotalAllocatedBytes(precise: true))
    {
    }

    /// <summary>
    /// Counts with <paramref name="allocatedBytes"/>, a running total of allocated bytes, and times with
    /// <paramref name="timestamp"/> (<see cref="Stopwatch.GetTimestamp"/> units; that clock when null).
    /// </summary>
    public FrameStats(Func<long> allocatedBytes, Func<long>? timestamp = null)
    {
        this.allocatedBytes = allocatedBytes;
        this.timestamp = timestamp ?? Stopwatch.GetTimestamp;
    }

    /// <summary>The last frame's time in milliseconds (warm-up frames too).</summary>
    public double LastFrameMs { get; private set; }

    /// <summary>An average of the recent frames in milliseconds, for an on-screen readout.</summary>
    public double RecentFrameMs { get; private set; }

    public void FrameStarted()
    {
        if (seen == WarmUpFrames)
        {
            allocationAtStart = allocatedBytes();
            allocationAtLastFrame = allocationAtStart;
        }

        frameStart = timestamp();
    }

    /// <summary>The frame under way loaded a scene (a Replay's frame, say): its time is also kept apart.</summary>
    public void SceneLoaded() => loadsThisFrame = true;

    /// <summary>Marks every frame in which <paramref name="scenes"/> loads a scene (see <see cref="SceneLoaded"/>).</summary>
    public void CountLoadsOf(Platform.Runtime.SceneManager scenes) => scenes.SceneLoaded += _ => SceneLoaded();

    public void FrameEnded()
    {
        double ms = Stopwatch.GetElapsedTime(frameStart, timestamp()).TotalMilliseconds;
        LastFrameMs = ms;
        RecentFrameMs = seen == 0 ? ms : RecentFrameMs + ((ms - RecentFrameMs) * 0.05);
        bool loaded = loadsThisFrame;
        loadsThisFrame = false;
        if (seen++ < WarmUpFrames)
        {
            return;
        }

        counted++;
        maxMs = Math.Max(maxMs, ms);
        if (loaded)
        {
            firstLoadMs = loadFrames++ == 0 ? ms : firstLoadMs;
            maxLoadMs = Math.Max(maxLoadMs, ms);
        }

        long allocation = allocatedBytes();
        long frameBytes = allocation - allocationAtLastFrame;
        allocationAtLastFrame = allocation;
        if (frameBytes > 0)
        {
            allocatingFrames++;
            maxFrameAllocation = Math.Max(maxFrameAllocation, frameBytes);
        }

        histogram[(int)Math.Min(ms * 1000.0, histogram.Length - 1)]++;
    }

    /// <summary>Ends the counting: call when the loop ends, before the quit step and the dump.</summary>
    public void Stop()
    {
        if (allocationAtStop < 0)
        {
            allocationAtStop = counted > 0 ? allocatedBytes() : 0;
        }
    }

    /// <summary>Counted frames that allocated anything (since the end of the frame before).</summary>
    public long AllocatingFrames => allocatingFrames;

    /// <summary>
    /// The exit line: <c>stats: frames=N p50_ms=… p95_ms=… p99_ms=… max_ms=… alloc_bytes_per_frame=… alloc_frames=K
    /// max_alloc_bytes=B load_frames=L first_load_ms=… max_load_ms=…</c> (K counted frames allocated anything, B the
    /// most one of them allocated; L counted frames loaded a scene, the first of them and the longest timed whole, the
    /// new scene's first drawing included; 0 when none did).
    /// </summary>
    public string Summary()
    {
        Stop();
        var inv = CultureInfo.InvariantCulture;
        long bytes = counted > 0 ? (allocationAtStop - allocationAtStart) / counted : 0;
        return string.Create(inv,
            $"stats: frames={counted} p50_ms={Percentile(0.50):0.000} p95_ms={Percentile(0.95):0.000} p99_ms={Percentile(0.99):0.000} max_ms={maxMs:0.000} alloc_bytes_per_frame={bytes} alloc_frames={allocatingFrames} max_alloc_bytes={maxFrameAllocation} load_frames={loadFrames} first_load_ms={firstLoadMs:0.000} max_load_ms={maxLoadMs:0.000}");
    }

    /// <summary>The nearest-rank percentile of the counted frames, in milliseconds (0 when none were counted).</summary>
    public double Percentile(double p)
    {
        if (counted == 0)
        {
            return 0;
        }

        long rank = Math.Max(1, (long)Math.Ceiling(p * counted));
        long running = 0;
        for (int us = 0; us < histogram.Length; us++)
        {
            running += histogram[us];
            if (running >= rank)
            {
                return us == histogram.Length - 1 ? maxMs : Math.Min(us / 1000.0, maxMs);
            }
        }

        return maxMs;
    }
}
