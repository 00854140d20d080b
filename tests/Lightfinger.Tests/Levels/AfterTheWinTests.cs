using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Levels;

/// <summary>Every level left running long after its win: no body is left falling or flying outside the world.</summary>
public sealed class AfterTheWinTests
{
    public static TheoryData<string> Levels() =>
        new(Directory.GetDirectories(Path.Combine(Lightfinger.Platform.Content.ContentValidator.DefaultDirectory, "proofs"))
            .Select(d => "levels/" + Path.GetFileName(d)).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Levels))]
    public void LongAfterTheWin_EveryActiveBody_IsStillInsideTheWorld(string level)
    {
        // Fifty seconds: long enough for anything falling through a floor at terminal speed to be far below it.
        using var run = ScriptedLevelRun.Play(level, "win", 3000);

        var world = new PhysicsSettings();
        var outside = run.Objects
            .Where(o => o.GetProperty("activeInHierarchy").GetBoolean())
            .Where(o => o.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == "RigidBody"))
            .Where(o => o.GetProperty("position")[1].GetDouble() < world.WorldMin.Y)
            .Select(o => o.GetProperty("path").GetString())
            .ToList();
        Assert.Equal("GameFinished", run.GameState);
        Assert.Empty(outside);
    }
}
