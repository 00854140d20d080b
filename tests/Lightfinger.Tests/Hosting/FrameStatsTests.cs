/*
 * Checks the one-line frame timing summary by driving FrameStats through start and end calls and
 * parsing the text it returns. Run produces the frames, and the regular expression splits the
 * summary into groups that the tests compare, so a change to the line's format fails them too.
 */
using System.Text.RegularExpressions;
using Lightfinger.Diagnostics;

namespace Lightfinger.Tests.Hosting;

public sealed partial class FrameStatsTests
{
    /// <summary>
    /// Anchored at both ends, so an extra, missing or reordered field fails the match; times need a
    /// dot and exactly three decimals.
    /// </summary>
    [GeneratedRegex(@"^stats: frames=(\d+) p50_ms=(\d+\.\d{3}) p95_ms=(\d+\.\d{3}) p99_ms=(\d+\.\d{3}) max_ms=(\d+\.\d{3}) alloc_bytes_per_frame=(\d+)$")]
    private static partial Regex Line();

    /// <summary>
    /// The work runs between the start and end calls, so what it allocates falls inside the frame.
    /// </summary>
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
        // Every frame adds 1000 to this counter, so the average over the counted frames must be
        // exactly 1000.
        var stats = Run(FrameStats.WarmUpFrames + 100, () => allocated += 1000, new FrameStats(() => allocated));

        var match = Line().Match(stats.Summary());
        double p50 = double.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        double p99 = double.Parse(match.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
        double max = double.Parse(match.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture);
        long bytes = long.Parse(match.Groups[6].Value, System.Globalization.CultureInfo.InvariantCulture);

        Assert.True(p50 <= p99 && p99 <= max, stats.Summary());
        Assert.Equal(1000, bytes);
    }
}
