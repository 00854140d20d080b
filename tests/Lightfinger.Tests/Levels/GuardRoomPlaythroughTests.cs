using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The guard room (the briefcase beside a sleeping guard) played headless from the menu by scripted input files: a
/// patient win, and a loss by each way the guard catches the hand (his ray before he dozes off, waking as he stirs).
/// </summary>
public sealed class GuardRoomPlaythroughTests
{
    private const string Level = "levels/level_briefcase";
    private const string Root = "/Levels/Guard Room";
    private const string Guard = Root + "/Guard";
    private const string Ray = Guard + "/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay";

    private static double LidAngle(ScriptedLevelRun run) => run.Object($"{Root}/Briefcase/Body/Lid").GetProperty("rotation")[0].GetDouble();

    [Fact]
    public void ScriptedPlay_WaitsForHimToDoze_PressesBothLatches_TakesTheCashOnceHeSettles_AndWins()
    {
        using var run = ScriptedLevelRun.Play(Level, "win", 1600);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameFinished", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameFinished"));
        var briefcase = run.Fields($"{Root}/Briefcase", "BriefcaseController");
        Assert.Equal(2, briefcase.GetProperty("buttonsClickedCount").GetInt32());
        Assert.True(briefcase.GetProperty("isBriefcaseOpen").GetBoolean());
        // The lid swung back about its hinge by the authored 69 degrees (to a frame's step).
        Assert.InRange(LidAngle(run), -71.5, -68.5);
        // The cash left the case with the hand and was let go at the sack.
        Assert.False(run.Fields("/Money", "MoneyDeckInteractable").GetProperty("isGrabbed").GetBoolean());
        // The lid's noise stirred him (the info message's nudge: his alert sounded) but he slept on, and his ray never caught.
        var sounds = run.Dump.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.GetProperty("sound").GetString()).ToList();
        Assert.True(sounds.IndexOf(Sounds.Alert) > sounds.IndexOf(Sounds.BriefcaseLid) && sounds.Contains(Sounds.BriefcaseLid),
            $"he should stir after the lid opens; sounds: {string.Join(", ", sounds)}");
        var guard = run.Fields(Guard, "PoliceOfficerController");
        Assert.True(guard.GetProperty("isAsleep").GetBoolean());
        Assert.False(run.Fields(Ray, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.False(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete }, run.Progression);
        Assert.Equal(1, run.Analytics[^1].Score);
    }

    [Fact]
    public void ScriptedPlay_ReachingForTheCashWhileHeStirs_WakesHim_HeShutsTheCase_AndTheHandIsCuffed()
    {
        using var run = ScriptedLevelRun.Play(Level, "woken", 1600);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameOver"));
        var guard = run.Fields(Guard, "PoliceOfficerController");
        Assert.False(guard.GetProperty("isAsleep").GetBoolean());
        Assert.True(guard.GetProperty("alertValue").GetDouble() >= 0.8 - 1e-4, "woken by the alert steps of a near hand");
        Assert.False(run.Fields(Ray, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        // Waking, he closes his briefcase: the lid turned back down.
        Assert.False(run.Fields($"{Root}/Briefcase", "BriefcaseController").GetProperty("isBriefcaseOpen").GetBoolean());
        Assert.InRange(LidAngle(run), -1.5, 1.5);
        Assert.True(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Fail }, run.Progression);
    }

    [Fact]
    public void ScriptedPlay_RushingInBeforeHeDozes_WalksIntoHisRay_AndLoses()
    {
        using var run = ScriptedLevelRun.Play(Level, "seen", 700);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameOver"));
        Assert.True(run.Fields(Ray, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.False(run.Fields($"{Root}/Briefcase", "BriefcaseController").GetProperty("isBriefcaseOpen").GetBoolean());
        Assert.True(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Fail }, run.Progression);
    }
}
