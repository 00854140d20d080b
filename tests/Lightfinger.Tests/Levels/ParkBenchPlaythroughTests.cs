using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>The park bench (the businessman's bag) played headless from the menu by scripted input files.</summary>
public sealed class ParkBenchPlaythroughTests
{
    private const string Level = "levels/level_bag";
    private const string Man = "/Levels/Park Bench/Businessman";
    private const string Bag = Man + "/Bag";
    private const string Ray = Man + "/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay";

    [Fact]
    public void ScriptedPlay_TakesTheSeatsCash_UnzipsTheBag_BetweenHisLooks_AndWinsIntoTheSack()
    {
        using var run = ScriptedLevelRun.Play(Level, "win", 1300);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameFinished", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameFinished"));
        Assert.True(run.Fields(Bag, "BagController").GetProperty("didFinish").GetBoolean());
        Assert.False(run.Active($"{Bag}/Close Collider"));
        Assert.False(run.Fields("/Money", "MoneyDeckInteractable").GetProperty("isGrabbed").GetBoolean());
        Assert.False(run.Fields("/Cash", "MoneyDeckInteractable").GetProperty("isGrabbed").GetBoolean());
        // He never saw the hand: no flash of the ray, no anger, no cuffs.
        Assert.False(run.Fields(Ray, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.NotEqual("Angry", run.Fields(Man, "Animator").GetProperty("CurrentState").GetString());
        Assert.False(run.Active($"{Man}/Hips/Spine/Chest/Neck/Head/Wtf"));
        Assert.False(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Complete }, run.Progression);
        Assert.Equal(2, run.Analytics[^1].Score);
    }

    /// <summary>
    /// His two look-arounds are the level's danger: one shortly after the start, a long look at his bag (a hand that rushes to
    /// the pull is seen there), one shortly after the bag comes open (a hand that lingers over the bag is seen there).
    /// </summary>
    [Theory]
    [InlineData("seen-first-look", 700, false)]
    [InlineData("seen-second-look", 1400, true)]
    public void ScriptedPlay_CaughtInHisGaze_LosesAngry_AndTheHandIsCuffed(string proof, int frames, bool bagOpened)
    {
        using var run = ScriptedLevelRun.Play(Level, proof, frames);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameOver"));
        Assert.True(run.Fields(Ray, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.Equal(bagOpened, run.Fields(Bag, "BagController").GetProperty("didFinish").GetBoolean());
        Assert.Equal("Angry", run.Fields(Man, "Animator").GetProperty("CurrentState").GetString());
        Assert.True(run.Active($"{Man}/Hips/Spine/Chest/Neck/Head/Wtf"));
        Assert.True(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.False(run.Enabled($"{Bag}/Handle/Pull", "Outline"));
        Assert.Equal(new[] { ProgressionStatus.Start, ProgressionStatus.Fail }, run.Progression);
    }
}
