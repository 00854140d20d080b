using System.Numerics;
using System.Text.Json;
using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Every level left running long after its win: no body is left falling or flying outside the world, and the loot
/// the hand dropped into a sack is still there.
/// </summary>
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
    public void LongAfterTheWin_EveryActiveBody_IsStillInsideTheWorld_AndDroppedLootRestsInItsSack(string level)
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

        // Loot that was taken (its solid shape went off) and let go again went into a sack: it must still be in play,
        // lying in one, and not have been taken out of the world after falling through the floor.
        var sacks = run.Objects.Where(o => Has(o, "StealingBagInteractable")).Select(Position).ToList();
        var objects = run.Objects.ToList();
        var dropped = objects
            .Select((o, index) => (o, index))
            .Where(x => Has(x.o, "MoneyDeckInteractable"))
            .Where(x => !Fields(x.o, "MoneyDeckInteractable").GetProperty("isGrabbed").GetBoolean())
            .Where(x => ShapeWentOff(objects, x.index))
            .Select(x => x.o)
            .ToList();
        foreach (var loot in dropped)
        {
            string path = loot.GetProperty("path").GetString()!;
            Assert.True(loot.GetProperty("activeInHierarchy").GetBoolean(), $"{path} was taken out of play");
            float nearest = sacks.Min(s => Vector3.Distance(s, Position(loot)));
            Assert.True(nearest < SackReach, $"{path} lies {nearest:0.##} from the nearest sack, at {Position(loot)}");
        }
    }

    /// <summary>How far from a sack's rim dropped loot may lie and still be in it, world units.</summary>
    private const float SackReach = 0.3f;

    private static bool Has(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Any(c => c.GetProperty("type").GetString() == type);

    private static JsonElement Fields(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    private static Vector3 Position(JsonElement obj)
    {
        var p = obj.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    /// <summary>
    /// Whether the solid shape of the money at <paramref name="index"/> is off. Found among the objects after it (the dump
    /// lists each object's children right after it), as two stacks dropped into sacks both lie at the root as "/Money".
    /// </summary>
    private static bool ShapeWentOff(List<JsonElement> objects, int index)
    {
        string shape = objects[index].GetProperty("path").GetString() + "/Shape";
        var found = objects.Skip(index + 1).Where(o => o.GetProperty("path").GetString() == shape).Take(1).ToList();
        return found.Count == 1 && !found[0].GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == "BoxCollider").GetProperty("enabled").GetBoolean();
    }
}
