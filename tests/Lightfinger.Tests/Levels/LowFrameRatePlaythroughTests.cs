using System.Text.Json.Nodes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Key levels played through on a slow machine's clock: the same input at the same moments of game time, on frames of
/// two or three physics steps. A stolen key once fell behind the finger on such frames and never reached the lock.
/// </summary>
public sealed class LowFrameRatePlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-fps-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("level_sleeper", "night-watch-key-to-lock", 60)]
    [InlineData("level_sleeper", "night-watch-key-to-lock", 30)]
    [InlineData("level_sleeper", "night-watch-key-to-lock", 24)]
    [InlineData("level_sleeper", "night-watch-key-to-lock", 20)]
    [InlineData("level_1", null, 60)]
    [InlineData("level_1", null, 30)]
    [InlineData("level_1", null, 24)]
    [InlineData("level_1", null, 20)]
    public void TheKeyReachesTheLock_AndTheLevelIsWon_AtAnyFrameRate(string level, string? fixture, int fps)
    {
        string script = fixture is null
            ? Path.Combine(ContentValidator.DefaultDirectory, "proofs", level, "win.jsonl")
            : ShippedScripts.Fixture(fixture);
        string atRate = Path.Combine(_dir, "script.jsonl");
        File.WriteAllLines(atRate, AtFrameRate(script, fps));

        var state = ProofFrames.PlayScript(_dir, level, atRate, screen: null, 1f / fps, (_, _, _, _) => { });

        Assert.True(state == GameState.GameFinished, $"{level} at {fps} fps ended {state}, not won");
    }

    // Every event moved to the frame of its time on a clock of fps frames a second.
    private static IEnumerable<string> AtFrameRate(string script, int fps)
    {
        var lines = File.ReadLines(script).Where(l => l.StartsWith('{')).ToList();
        yield return lines[0];
        foreach (var line in lines.Skip(1))
        {
            var e = JsonNode.Parse(line)!.AsObject();
            e["frame"] = (int)Math.Round(e["frame"]!.GetValue<int>() * fps / 60.0);
            yield return e.ToJsonString();
        }
    }
}
