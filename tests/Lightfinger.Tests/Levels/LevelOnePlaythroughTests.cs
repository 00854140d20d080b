/*
 * Runs the game command inside the test process against a temporary data folder and judges it by
 * the files it leaves there: the dump, the saved settings and the analytics log. xUnit builds a
 * new instance for each test case, so every run gets its own folder, seeded with the level index
 * before play and removed by Dispose. Object and Fields then pick one object and one component's
 * values out of the dump. The first test checks the whole outcome of a win, and the second repeats
 * the win at two other screen sizes.
 */
using System.Text.Json;
using Lightfinger.Hosting;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>Level 1 played headless from a fresh install by a scripted input file, from the menu to the win.</summary>
public sealed class LevelOnePlaythroughTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-level1-").FullName;

    /// <summary>Level 1's place in the campaign: the tutorial comes before it, so the saved progress points at it.</summary>
    private static readonly int LevelOneIndex = ScriptedLevelRun.LevelIndex("levels/level_1");

    public LevelOnePlaythroughTests() =>
        File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{ \"Key_LevelIndex\": {LevelOneIndex} }}");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Searches all scenes together. Single throws when the path is missing or shared by two
    /// objects, so this suits only unique paths. The element returned reads from the dump's memory
    /// and must not outlive it.
    /// </summary>
    private static JsonElement Object(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .Single(o => o.GetProperty("path").GetString() == path);

    /// <summary>
    /// Single also makes a second component of the same type on the object fail the test.
    /// </summary>
    private static JsonElement Fields(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    [Fact]
    public void ScriptedPlay_StealsTheKey_OpensTheDoor_AndWinsAsLevelOne()
    {
        string script = ShippedScripts.Proof("levels/level_1", "win");
        string dumpFile = Path.Combine(_dir, "dump.json");

        int code = LightfingerCommand.Run(["--headless", "--frames", "1200", "--data-dir", _dir, "--input", script, "--dump", dumpFile]);

        Assert.Equal(0, code);
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal("GameFinished", Fields(Object(dump, "/Managers"), "GameManager").GetProperty("gameState").GetString());
        Assert.True(Object(dump, "/UI/Safe Area/GameFinished").GetProperty("active").GetBoolean());
        var door = Object(dump, "/Levels/Level 1/Cell Door").GetProperty("position");
        // The 3 is a number of decimal places, so the door's x must round to -2.85.
        Assert.Equal(-2.85, door[0].GetDouble(), 3);
        var keyhole = Fields(Object(dump, "/Levels/Level 1/Lock"), "KeyHoleInteractable");
        Assert.True(keyhole.GetProperty("isKeyInserted").GetBoolean());
        Assert.True(keyhole.GetProperty("isActivated").GetBoolean());

        // The script drags well past the level's walls; the hand's target stays inside its movement box.
        var target = Object(dump, "/Hand/Target").GetProperty("position");
        Assert.InRange(target[0].GetDouble(), -2.6, 2.7);
        Assert.InRange(target[2].GetDouble(), -3.0, 5.0);
        // With the drag going past the wall, z must come to rest on the box's upper limit of 5.0,
        // not merely somewhere inside the range above.
        Assert.Equal(5.0, target[2].GetDouble(), 3);

        // The win's two confetti bursts go off at the hand, by the lock, not back where the level started.
        var bursts = dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .Where(o => o.GetProperty("path").GetString() == "/Managers/Confetti")
            .Select(o => o.GetProperty("position"))
            .Count(p => Math.Abs(p[0].GetDouble() - target[0].GetDouble()) < 0.01 && Math.Abs(p[2].GetDouble() - target[2].GetDouble()) < 0.01);
        // Both bursts have the same path, so they are filtered and counted, as Object would throw
        // on the pair. A burst counts when x and z are each within 0.01 of the target; height is
        // not compared.
        Assert.Equal(2, bursts);

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        // The index moves on by one from the value seeded in the constructor. The level count is a
        // separate number, absent from the seeded file, and stands at 2 after this one win.
        Assert.Equal(LevelOneIndex + 1, settings.RootElement.GetProperty("Key_LevelIndex").GetInt32());
        Assert.Equal(2, settings.RootElement.GetProperty("key_level_count").GetInt32());

        var events = AnalyticsLog.ReadAll(Path.Combine(_dir, "analytics.jsonl"));
        // The start event carries level_1 and a score of -1, while the completion carries level_2,
        // matching the level count just read from the settings.
        Assert.Equal(
            new[] { (ProgressionStatus.Start, "level_1", -1), (ProgressionStatus.Complete, "level_2", 1) },
            events.Select(e => (e.Status, e.Level, e.Score)));
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("2160x3840")]
    public void ScriptMadeForAnotherScreen_IsScaledToTheRunningOne_AndStillWins(string screen)
    {
        string script = ShippedScripts.Proof("levels/level_1", "win");
        string dumpFile = Path.Combine(_dir, "dump.json");

        // The script file goes in unchanged and only the screen option is added, so the win
        // depends on the game fitting the recorded positions to the given size.
        int code = LightfingerCommand.Run(["--headless", "--screen", screen, "--frames", "1200", "--data-dir", _dir, "--input", script, "--dump", dumpFile]);

        Assert.Equal(0, code);
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal("GameFinished", Fields(Object(dump, "/Managers"), "GameManager").GetProperty("gameState").GetString());
        Assert.True(Fields(Object(dump, "/Levels/Level 1/Lock"), "KeyHoleInteractable").GetProperty("isActivated").GetBoolean());
    }
}
