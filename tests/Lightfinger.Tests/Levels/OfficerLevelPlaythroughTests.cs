using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The officer levels played headless from the menu by scripted input: a careful win of each, and one loss by each
/// way the level's officer can catch the hand. Each run is judged by what the game left behind: the dump, the saved
/// progress and the analytics events.
/// </summary>
public sealed class OfficerLevelPlaythroughTests
{
    /// <summary>How a loss came about, told apart by what the officer and his ray show in the dump.</summary>
    public enum Route
    {
        /// <summary>A won level.</summary>
        Win,

        /// <summary>The hand or key entered the vision ray: its trigger caught.</summary>
        Seen,

        /// <summary>The hand touched the officer: lost with his ray never catching.</summary>
        Bumped,

        /// <summary>A guarding officer's check caught the hand in front of him: lost with his ray never catching.</summary>
        TooClose,

        /// <summary>A sleeping officer woke up.</summary>
        Woken,

        /// <summary>The officer finished his pick-up scenario with the key still in place.</summary>
        TimedOut,

        /// <summary>The key turned in the lock while the officer stood by the door.</summary>
        GuardNear,
    }

    public static TheoryData<string, string, string, int, Route> Runs => new()
    {
        { "levels/level_1", "/Levels/Level 1/Guard", "win", 1200, Route.Win },
        { "levels/level_1", "/Levels/Level 1/Guard", "seen", 760, Route.Seen },
        { "levels/level_1", "/Levels/Level 1/Guard", "contact", 760, Route.Bumped },
        { "levels/level_sleeper", "/Levels/Night Watch/Officer", "win", 1260, Route.Win },
        { "levels/level_sleeper", "/Levels/Night Watch/Officer", "seen", 820, Route.Seen },
        { "levels/level_sleeper", "/Levels/Night Watch/Officer", "woken", 1460, Route.Woken },
        { "levels/level_sleeper", "/Levels/Night Watch/Officer", "contact", 700, Route.Bumped },
        { "levels/level_guard", "/Levels/Evidence Room/Officer", "win", 1200, Route.Win },
        { "levels/level_guard", "/Levels/Evidence Room/Officer", "seen", 1250, Route.Seen },
        { "levels/level_guard", "/Levels/Evidence Room/Officer", "too-close", 1150, Route.TooClose },
        { "levels/level_cup", "/Levels/Break Room/Officer", "win", 1200, Route.Win },
        { "levels/level_cup", "/Levels/Break Room/Officer", "seen", 820, Route.Seen },
        { "levels/level_cup", "/Levels/Break Room/Officer", "timeout", 1700, Route.TimedOut },
        { "levels/level_cup", "/Levels/Break Room/Officer", "guard-near", 1300, Route.GuardNear },
    };

    private const string RayPath = "/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay";

    [Theory]
    [MemberData(nameof(Runs))]
    public void ScriptedRun_EndsTheLevel_ByItsRoute(string level, string officer, string proof, int frames, Route route)
    {
        using var run = ScriptedLevelRun.Play(level, proof, frames);
        int index = ScriptedLevelRun.LevelIndex(level);
        // A fresh install's running level number, whichever level the saved index picks.
        const int number = 1;
        var events = run.Analytics.Select(e => (e.Status, e.Level, e.Score)).ToArray();
        var ray = run.Fields(officer + RayPath, "VisionTrigger");
        bool rayCaught = ray.GetProperty("didFinish").GetBoolean();
        var police = run.Fields(officer, "PoliceOfficerController");

        if (route == Route.Win)
        {
            Assert.Equal("GameFinished", run.GameState);
            Assert.True(run.Active("/UI/Safe Area/GameFinished"));
            Assert.False(rayCaught);
            Assert.Equal(index + 1, run.Settings().GetProperty("Key_LevelIndex").GetInt32());
            Assert.Equal(number + 1, run.Settings().GetProperty("key_level_count").GetInt32());
            Assert.Equal([(ProgressionStatus.Start, $"level_{number}", -1), (ProgressionStatus.Complete, $"level_{number + 1}", 1)], events);
            return;
        }

        Assert.Equal("GameOver", run.GameState);
        Assert.True(run.Active("/UI/Safe Area/GameOver"), "the Caught! panel is up");
        Assert.True(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"), "the hand is cuffed");
        Assert.False(run.Active("/UI/Safe Area/GameFinished"));
        // A loss saves nothing: the saved index is still the one the run started with.
        Assert.Equal(index, run.Settings().TryGetProperty("Key_LevelIndex", out var saved) ? saved.GetInt32() : 0);
        Assert.Equal([(ProgressionStatus.Start, $"level_{number}", -1), (ProgressionStatus.Fail, $"level_{number}", 0)], events);

        Assert.Equal(route == Route.Seen, rayCaught);
        // The ray that caught flashed and then hid its cone for good.
        Assert.Equal(route != Route.Seen, ray.GetProperty("rendererState").GetBoolean());
        switch (route)
        {
            case Route.Woken:
                Assert.False(police.GetProperty("isAsleep").GetBoolean());
                break;
            case Route.TimedOut:
                Assert.False(run.Fields(police.GetProperty("key").GetString()!, "KeyInteractableObject").GetProperty("isStolen").GetBoolean());
                // The cup came down, and he walked over for it and back to his post before the thief was done.
                Assert.True(run.Fields(police.GetProperty("pickUpCup").GetString()!, "CupFallingAnimation").GetProperty("didFall").GetBoolean());
                var at = run.Object(officer).GetProperty("position");
                var post = police.GetProperty("startPos");
                Assert.True(Math.Abs(at[0].GetDouble() - post[0].GetDouble()) + Math.Abs(at[2].GetDouble() - post[2].GetDouble()) < 0.01, "back at his post");
                break;
            case Route.GuardNear:
                Assert.True(run.Fields("KeyHoleInteractable").GetProperty("isKeyInserted").GetBoolean());
                break;
        }
    }

    [Fact]
    public void LevelOne_LostToTheRay_IsWonOnReplay()
    {
        using var run = ScriptedLevelRun.PlayFixture("levels/level_1", "level1-replay", 1800);

        Assert.Equal("GameFinished", run.GameState);
        Assert.Equal(ScriptedLevelRun.LevelIndex("levels/level_1") + 1, run.Settings().GetProperty("Key_LevelIndex").GetInt32());
        // The replayed level is a fresh build: its ray never caught.
        Assert.False(run.Fields("/Levels/Level 1/Guard" + RayPath, "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.Equal(
            [(ProgressionStatus.Start, "level_1", -1), (ProgressionStatus.Fail, "level_1", 0), (ProgressionStatus.Start, "level_1", -1), (ProgressionStatus.Complete, "level_2", 1)],
            run.Analytics.Select(e => (e.Status, e.Level, e.Score)));
    }
}
