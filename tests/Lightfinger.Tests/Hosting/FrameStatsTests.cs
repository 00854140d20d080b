/*
 * Checks the one-line summary that FrameStats prints for frame times, allocations and scene loads.
 * Each test drives the same cycle of FrameStarted, some work, then FrameEnded, and picks the
 * numbers out of Summary with the shared pattern. Where exact values matter, the test passes in
 * its own allocation counter or clock, so results don't depend on the machine.
 */
using System.Text.RegularExpressions;
using Lightfinger.Diagnostics;

namespace Lightfinger.Tests.Hosting;

public sealed partial class FrameStatsTests
{
    /// <summary>
    /// The pattern is anchored at both ends, so a field added, dropped, renamed or moved fails the
    /// match. Tests read groups by number, so a new field in the middle shifts the later ones.
    /// </summary>
    [GeneratedRegex(@"^stats: frames=(\d+) p50_ms=(\d+\.\d{3}) p95_ms=(\d+\.\d{3}) p99_ms=(\d+\.\d{3}) max_ms=(\d+\.\d{3}) alloc_bytes_per_frame=(\d+) alloc_frames=(\d+) max_alloc_bytes=(\d+) load_frames=(\d+) first_load_ms=(\d+\.\d{3}) max_load_ms=(\d+\.\d{3})$")]
    private static partial Regex Line();

    private static FrameStats Run(int frames, Action? work = null, FrameStats? stats = null)
    {
        stats ??= new FrameStats();
        for (int i = 0; i < frames; i++)
        {
            stats.FrameStarted();
            work?.Invoke();
            stats.FrameEnded();
        }

        return stats;
    }

    [Theory]
    [InlineData(50, 0)]
    [InlineData(FrameStats.WarmUpFrames + 80, 80)]
    public void Summary_CountsOnlyFramesAfterTheWarmUp_InTheFixedFormat(int frames, int counted)
    {
        var match = Line().Match(Run(frames).Summary());

        Assert.True(match.Success);
        Assert.Equal(counted.ToString(System.Globalization.CultureInfo.InvariantCulture), match.Groups[1].Value);
    }

    [Fact]
    public void Percentiles_AreOrdered_AndTheAllocationOfCountedFramesIsAveraged()
    {
        // A counter of our own: the process-wide count also sees whatever tests run beside this one.
        long allocated = 0;
        // The warm-up frames add 1000 as well, so the average is 1000 whether or not they count;
        // only the divisor must fit.
        var stats = Run(FrameStats.WarmUpFrames + 100, () => allocated += 1000, new FrameStats(() => allocated));

        var match = Line().Match(stats.Summary());
        double p50 = double.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        double p99 = double.Parse(match.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
        double max = double.Parse(match.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture);
        long bytes = long.Parse(match.Groups[6].Value, System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(p50 <= p99 && p99 <= max, stats.Summary());
        Assert.Equal(1000, bytes);
    }

    [Fact]
    public void FramesThatLoadAScene_AreTimedApart_TheFirstCountedOneAndTheLongest()
    {
        // A clock of our own: each frame takes 2 ms, a loading one what the table says.
        long now = 0;
        long Ms(double ms) => (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000);
        // Frame 30 falls in the warm-up, so its 50 ms must appear nowhere. That leaves two loads:
        // 12 ms first, 31 ms longest.
        var loads = new Dictionary<int, double> { [30] = 50, [FrameStats.WarmUpFrames + 10] = 12, [FrameStats.WarmUpFrames + 40] = 31 };
        var stats = new FrameStats(() => 0, () => now);
        for (int frame = 0; frame < FrameStats.WarmUpFrames + 60; frame++)
        {
            stats.FrameStarted();
            now += Ms(2);
            if (loads.TryGetValue(frame, out double ms))
            {
                stats.SceneLoaded();
                // The frame already took its 2 ms, so only the rest is added: 2 + 10 makes the 12
                // ms frame.
                now += Ms(ms - 2);
            }

            stats.FrameEnded();
        }

        var match = Line().Match(stats.Summary());

        Assert.True(match.Success, stats.Summary());
        Assert.Equal(("2", "12.000", "31.000", "31.000"), (match.Groups[9].Value, match.Groups[10].Value, match.Groups[11].Value, match.Groups[5].Value));
    }

    [Fact]
    public void AllocatingFrames_AreCounted_WithTheLargest_AndAllocationBetweenFramesGoesToTheNextFrame()
    {
        long allocated = 0;
        int frame = 0;
        var stats = new FrameStats(() => allocated);
        for (; frame < FrameStats.WarmUpFrames + 60; frame++)
        {
            stats.FrameStarted();
            // Sixty frames in a row hold exactly three multiples of 20. With the 700 bytes that
            // land in frame WarmUpFrames + 31, that makes 4, provided that frame is no multiple of
            // 20 itself.
            allocated += frame < FrameStats.WarmUpFrames ? 5000 : frame % 20 == 0 ? 300 : 0;
            stats.FrameEnded();

            // Something between two frames (a window's wait, another thread) counts in the frame after it.
            allocated += frame == FrameStats.WarmUpFrames + 30 ? 700 : 0;
        }

        var match = Line().Match(stats.Summary());

        Assert.True(match.Success, stats.Summary());
        Assert.Equal("4", match.Groups[7].Value);
        Assert.Equal("700", match.Groups[8].Value);
    }
}
