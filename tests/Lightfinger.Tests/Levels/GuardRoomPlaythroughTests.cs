using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>The guard room (the briefcase level) played headless from the menu by scripted input files.</summary>
public sealed class GuardRoomPlaythroughTests
{
    private const string Level = "levels/level_briefcase";
    private const string Root = "/Levels/Guard Room";

    [Fact]
    public void ScriptedPlay_PressesBothLatches_TakesTheCash_AndWinsIntoTheSack()
    {
        using var run = ScriptedLevelRun.Play(Level, "guard-room-win.jsonl", 700);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameFinished", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameFinished"));
        var briefcase = run.Fields($"{Root}/Briefcase", "BriefcaseController");
        Assert.Equal(2, briefcase.GetProperty("buttonsClickedCount").GetInt32());
        Assert.True(briefcase.GetProperty("isBriefcaseOpen").GetBoolean());
        // The lid swung back about its hinge by the authored 69 degrees (to a frame's step).
        Assert.InRange(run.Object($"{Root}/Briefcase/Body/Lid").GetProperty("rotation")[0].GetDouble(), -71.5, -68.5);
        // The cash left the case with the hand and was let go at the sack: no longer grabbed, no longer under the case.
        var money = run.Fields("/Money", "MoneyDeckInteractable");
        Assert.False(money.GetProperty("isGrabbed").GetBoolean());
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete }, run.Progression);
        Assert.Equal(1, run.Analytics[^1].Score);
    }
}
