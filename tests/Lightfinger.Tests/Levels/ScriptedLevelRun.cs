using System.Text.Json;
using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// One headless run of the game from a fresh install whose saved progress points at a given level of the game
/// scene's level list, driven from the menu by one of the level's proofs (or a test's own script); the dump and the
/// analytics of the run are kept for the assertions.
/// </summary>
internal sealed class ScriptedLevelRun : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-level-").FullName;

    public JsonDocument Dump { get; }
    public IReadOnlyList<AnalyticsEvent> Analytics { get; }
    public int ExitCode { get; }

    private ScriptedLevelRun(string levelObj, string scriptFile, int frames)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{ \"Key_LevelIndex\": {LevelIndex(levelObj)} }}");
        string dumpFile = Path.Combine(_dir, "dump.json");
        ExitCode = LightfingerCommand.Run(["--headless", "--frames", frames.ToString(), "--data-dir", _dir,
            "--input", scriptFile, "--dump", dumpFile]);
        Dump = JsonDocument.Parse(File.ReadAllText(dumpFile));
        string analytics = Path.Combine(_dir, "analytics.jsonl");
        Analytics = File.Exists(analytics) ? AnalyticsLog.ReadAll(analytics) : [];
    }

    /// <summary>Plays the level's proof <paramref name="proof"/> on the level whose template is <paramref name="levelObj"/> for <paramref name="frames"/> frames.</summary>
    public static ScriptedLevelRun Play(string levelObj, string proof, int frames) => new(levelObj, ShippedScripts.Proof(levelObj, proof), frames);

    /// <summary>Plays the script file at <paramref name="path"/> (one a test wrote) on that level.</summary>
    public static ScriptedLevelRun PlayScriptFile(string levelObj, string path, int frames) => new(levelObj, path, frames);

    /// <summary>Plays the test fixture script <paramref name="fixture"/> (under Scripts/) on that level.</summary>
    public static ScriptedLevelRun PlayFixture(string levelObj, string fixture, int frames) => new(levelObj, ShippedScripts.Fixture(fixture), frames);

    /// <summary>The index of a level template in the shipped campaign's level list, so a reordered list keeps the tests true.</summary>
    public static int LevelIndex(string levelObj)
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        int index = CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project).ToList().IndexOf(levelObj);
        Assert.True(index >= 0, $"{levelObj} is not in the game scene's level list.");
        return index;
    }

    /// <summary>Every object of every scene in the dump.</summary>
    public IEnumerable<JsonElement> Objects =>
        Dump.RootElement.GetProperty("scenes").EnumerateArray().SelectMany(s => s.GetProperty("objects").EnumerateArray());

    public JsonElement Object(string path) => Objects.Single(o => o.GetProperty("path").GetString() == path);

    public JsonElement Fields(string path, string type) => Component(Object(path), type).GetProperty("fields");

    /// <summary>The fields of the one component of <paramref name="type"/> in the whole dump, wherever it sits.</summary>
    public JsonElement Fields(string type) =>
        Objects.SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    public bool Enabled(string path, string type) => Component(Object(path), type).GetProperty("enabled").GetBoolean();

    private static JsonElement Component(JsonElement obj, string type) =>
        obj.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);

    public string GameState => Fields("/Managers", "GameManager").GetProperty("gameState").GetString()!;

    public bool Active(string path) => Object(path).GetProperty("active").GetBoolean();

    public IEnumerable<ProgressionStatus> Progression => Analytics.Select(e => e.Status);

    /// <summary>The saved progress the run left (an empty object if it never wrote any).</summary>
    public JsonElement Settings()
    {
        string file = Path.Combine(_dir, "settings.json");
        return JsonDocument.Parse(File.Exists(file) ? File.ReadAllText(file) : "{}").RootElement.Clone();
    }

    public void Dispose()
    {
        Dump.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
