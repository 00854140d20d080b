using System.Globalization;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The time-left bar of the levels that can be lost to the clock, read off the dumps of headless runs stopped at
/// chosen frames: hidden until the clock runs, then emptying with the seconds counting down, and gone once the
/// level is decided.
/// </summary>
public sealed class TimeLeftPlaythroughTests
{
    private const string Pill = "/UI/Safe Area/GamePlay/Time Left";

    private static (bool Shown, double Fill, string Seconds) Read(ScriptedLevelRun run) =>
        (run.Object(Pill).GetProperty("activeInHierarchy").GetBoolean(),
         run.Fields(Pill + "/Bar", "Slider").GetProperty("Value").GetDouble(),
         run.Fields(Pill + "/Seconds", "Label").GetProperty("Text").GetString()!);

    /// <summary>
    /// Her answer comes 12 s after play starts (frame 243; she says yes at frame 963). Rows: the frame the run stops
    /// at, and the seconds left then (negative: the bar is hidden).
    /// </summary>
    [Theory]
    [InlineData(200, -1.0)] // the count-down: no clock yet
    [InlineData(400, 12 - (157 / 60.0))]
    [InlineData(700, 12 - (457 / 60.0))]
    [InlineData(940, 12 - (697 / 60.0))]
    [InlineData(975, -1.0)] // she said yes: the level is lost
    public void Proposal_ShowsTheSecondsUntilHerAnswer_CountingDown(int frames, double left)
    {
        using var run = ScriptedLevelRun.PlayFixture("levels/level_proposal", "menu-play", frames);

        AssertTime(run, left, 12);
    }

    /// <summary>
    /// The break room's timeout proof knocks the cup down about frame 910 (once his mate has turned to the rota); the
    /// officer's walk for it and back takes 8.5 s, and he is back with the key still on its hook (the loss) about
    /// frame 1420.
    /// </summary>
    [Fact]
    public void BreakRoom_ShowsTheWalkBack_CountingDown_ThenNothingOnceHeIsBack()
    {
        var seen = new List<(int Frame, double Fill, int Seconds)>();
        foreach (int frames in new[] { 870, 950, 1090, 1230, 1370, 1650 })
        {
            using var run = ScriptedLevelRun.Play("levels/level_cup", "timeout", frames);
            var (shown, fill, seconds) = Read(run);
            Assert.True(shown == frames is > 870 and < 1470, $"at frame {frames} the bar is {(shown ? "shown" : "hidden")}");
            if (shown)
            {
                seen.Add((frames, fill, int.Parse(seconds.TrimEnd('s'), CultureInfo.InvariantCulture)));
            }
            else if (frames > 1470)
            {
                Assert.Equal("GameOver", run.GameState);
            }
        }

        for (int i = 1; i < seen.Count; i++)
        {
            double seconds = (seen[i].Frame - seen[i - 1].Frame) / 60.0;
            Assert.Equal(seen[i - 1].Fill - (seconds / 8.5), seen[i].Fill, 2);
            Assert.True(seen[i].Seconds < seen[i - 1].Seconds, "the seconds count down");
        }
    }

    private static void AssertTime(ScriptedLevelRun run, double left, double total)
    {
        var (shown, fill, seconds) = Read(run);
        if (left < 0)
        {
            Assert.False(shown, "no clock runs: the bar is hidden");
            return;
        }

        Assert.True(shown, "the clock runs: the bar shows");
        Assert.Equal(left / total, fill, 2);
        Assert.Equal(((int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + "s", seconds);
    }
}
