using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The park proposal played headless from the menu by scripted input, once for each of its endings, on a
/// save that points at it in the level list. Each run reads the end state from the dump: the game's state,
/// who plays which clip, which effects and rings show, and whether the cuffs came.
/// </summary>
public sealed class ProposalPlaythroughTests
{
    private const string Level = "/Levels/Proposal";
    private const string ManHead = Level + "/Man/Hips/Spine/Chest/Neck/Head";
    private const string WomanHead = Level + "/Woman/Hips/Spine/Chest/Neck/Head";
    private const string BystanderHead = Level + "/Bystander/Hips/Spine/Chest/Neck/Head";
    private const string RingBox = Level + "/Man/Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand/RightGrip/Ring Box";
    private const string RingOnFinger = Level + "/Woman/Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand/LeftGrip/Ring On Finger";
    private const string Cuffs = ProposalRunReadings.Cuffs;

    private const string LevelObj = "levels/level_proposal";

    private static ScriptedLevelRun Play(string proof, int frames)
    {
        var run = ScriptedLevelRun.Play(LevelObj, proof, frames);
        Assert.Equal(0, run.ExitCode);
        return run;
    }

    [Fact]
    public void RingStolenUnseen_TheProposalEndsInTheSlap_WhichWins_ThenHerTearsAndTheBystandersTears()
    {
        // The proposal ends 12 s after play starts (frame 243), the slap lands 1.5 s later (frame 1053).
        using (var slap = Play("win", 1062))
        {
            Assert.Equal("GameFinished", slap.GameState);
            Assert.False(slap.Shown("/UI/Safe Area/GameFinished"));
            Assert.True(slap.RingOnTheHand());
            Assert.False(slap.Caught());
            Assert.True(slap.Shown(ManHead + "/Slap"));
            Assert.Equal("Angry", slap.State(Level + "/Woman"));
            Assert.Equal("FailPropose", slap.State(Level + "/Man"));
            Assert.False(slap.Shown(RingBox));
            Assert.False(slap.Shown(RingOnFinger));
            Assert.False(slap.Shown(WomanHead + "/Tears"));
            Assert.Equal("Cry", slap.State(Level + "/Bystander"));
            Assert.False(slap.Shown(Cuffs));
            Assert.Equal([ProgressionStatus.Start, ProgressionStatus.Complete], slap.Progression);
        }

        // Her tears come 2 s after the proposal's end, the finished panel 1.5 s after the slap.
        using var after = Play("win", 1160);
        Assert.True(after.Shown("/UI/Safe Area/GameFinished"));
        // The slap made his ragdoll go limp: he lies on the ground (standing, his hips are 0.95 up).
        var hips = after.Object(Level + "/Man/Hips").GetProperty("position")[1].GetDouble();
        Assert.True(hips < 0.35, $"the slapped man should lie down, his hips are {hips} up");
        Assert.True(after.Shown(WomanHead + "/Tears"));
        Assert.True(after.Shown(BystanderHead + "/Tears"));
        Assert.False(after.Shown(BystanderHead + "/FxPivot/Laugh"));
        Assert.False(after.Shown(ManHead + "/Wtf"));
        Assert.False(after.Shown(Cuffs));
    }

    [Fact]
    public void RingLeftInHisHand_SheAcceptsIt_TheLevelIsLost_AndTheCuffsCloseWithNoAnger()
    {
        // The proposal ends at frame 963: the ring changes hands and the level is lost at once.
        using (var accepted = Play("accepted", 975))
        {
            Assert.Equal("GameOver", accepted.GameState);
            Assert.False(accepted.Caught());
            Assert.False(accepted.RingOnTheHand());
            Assert.True(accepted.Shown(RingOnFinger));
            Assert.False(accepted.Shown(RingBox));
            Assert.Equal("Happy", accepted.State(Level + "/Woman"));
            Assert.Equal("Happy", accepted.State(Level + "/Bystander"));
            Assert.True(accepted.Shown(BystanderHead + "/FxPivot/Laugh"));
            Assert.Equal([ProgressionStatus.Start, ProgressionStatus.Fail], accepted.Progression);
        }

        // No anger from the couple, the cuffs all the same, and the game-over panel 3 s after the loss.
        using var after = Play("accepted", 1160);
        Assert.True(after.Shown("/UI/Safe Area/GameOver"));
        Assert.Equal("Propose", after.State(Level + "/Man"));
        Assert.Equal("Happy", after.State(Level + "/Woman"));
        Assert.False(after.Shown(ManHead + "/Wtf"));
        Assert.False(after.Shown(ManHead + "/Slap"));
        Assert.True(after.Cuffing());
    }

    /// <summary>Seen off the path on the bench side behind him, or on the path while she looks back up it.</summary>
    [Theory]
    [InlineData("seen-off-the-path")]
    [InlineData("seen-on-the-path")]
    public void SeenByHer_BothTurnOnTheThief_TheCuffsClose_AndTheRingStaysInTheBox(string proof)
    {
        using var run = Play(proof, 900);

        Assert.True(run.Caught());
        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Shown("/UI/Safe Area/GameOver"));
        Assert.Equal("Angry", run.State(Level + "/Man"));
        Assert.Equal("Crazy", run.State(Level + "/Woman"));
        Assert.True(run.Shown(ManHead + "/Wtf"));
        Assert.False(run.RingOnTheHand());
        Assert.True(run.Shown(RingBox + "/Ring"));
        Assert.False(run.Shown(RingOnFinger));
        Assert.Equal("Happy", run.State(Level + "/Bystander"));
        Assert.True(run.Cuffing());
        Assert.Equal([ProgressionStatus.Start, ProgressionStatus.Fail], run.Progression);
    }
}

/// <summary>What the proposal's runs read off a dump.</summary>
internal static class ProposalRunReadings
{
    public const string Cuffs = "/Hand/Target/Arm/Forearm/HandcuffingHand";

    public static bool Shown(this ScriptedLevelRun run, string path) => run.Object(path).GetProperty("activeInHierarchy").GetBoolean();

    public static string? State(this ScriptedLevelRun run, string path) => run.Fields(path, "Animator").GetProperty("CurrentState").GetString();

    /// <summary>Her gaze caught the hand.</summary>
    public static bool Caught(this ScriptedLevelRun run) =>
        run.Fields("/Levels/Proposal/Woman/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay", "VisionTrigger").GetProperty("didFinish").GetBoolean();

    /// <summary>The officer's arm is out, has reached the wrist and plays its cuffing.</summary>
    public static bool Cuffing(this ScriptedLevelRun run) =>
        run.Shown(Cuffs) && run.Fields(Cuffs, "HandcuffingOfficerController").GetProperty("isHandcuffing").GetBoolean() && run.State(Cuffs) == "Cuff";

    /// <summary>The stolen ring hangs on the hand.</summary>
    public static bool RingOnTheHand(this ScriptedLevelRun run) =>
        run.Objects.Any(o => o.GetProperty("path").GetString() is { } p && p.StartsWith("/Hand/", StringComparison.Ordinal) && p.EndsWith("/Ring", StringComparison.Ordinal));
}
