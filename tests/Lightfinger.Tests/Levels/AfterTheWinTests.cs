using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>Every level left running long after its win: no body is left falling or flying outside the world.</summary>
public sealed class AfterTheWinTests
{
    /// <summary>The campaign's levels (each has a winning proof; verify checks that).</summary>
    public static TheoryData<string> Levels()
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        return new(CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project)
            .Where(level => File.Exists(ShippedScripts.Proof(level, "win"))));
    }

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
