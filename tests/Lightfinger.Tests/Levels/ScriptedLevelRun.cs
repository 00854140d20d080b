using System.Text.Json;
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// One headless run of the game from the menu with a scripted input file under <c>Scripts/</c>, in a fresh data
/// folder that may be seeded with the saved level index; afterwards the dump, <c>settings.json</c> and
/// <c>analytics.jsonl</c> it left behind.
/// </summary>
internal sealed class ScriptedLevelRun : IDisposable
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-run-").FullName;

    public int ExitCode { get; private set; }

    public JsonDocument Dump { get; private set; } = null!;

    public string DumpFile => Path.Combine(_dir, "dump.json");

    /// <summary>Plays <paramref name="script"/> for <paramref name="frames"/> frames, starting at the level built from <paramref name="levelTemplate"/>.</summary>
    public static ScriptedLevelRun Play(string script, int frames, string levelTemplate = "levels/level_1")
    {
        var run = new ScriptedLevelRun();
        int index = LevelIndex(levelTemplate);
        if (index > 0)
        {
            File.WriteAllText(Path.Combine(run._dir, "settings.json"), $"{{ \"Key_LevelIndex\": {index}, \"key_level_count\": {index + 1} }}");
        }

        run.ExitCode = LightfingerCommand.Run(
            ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", run._dir,
             "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", script), "--dump", run.DumpFile]);
        Assert.Equal(0, run.ExitCode);
        run.Dump = JsonDocument.Parse(File.ReadAllText(run.DumpFile));
        return run;
    }

    /// <summary>Where <paramref name="levelTemplate"/> stands in the game scene's level list (its saved index).</summary>
    public static int LevelIndex(string levelTemplate)
    {
        string scene = Path.Combine(ContentValidator.DefaultDirectory, "scenes", "game.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(scene), Lenient);
        var manager = doc.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .Single(c => c.GetProperty("type").GetString() == "LevelsManager");
        var models = manager.GetProperty("fields").GetProperty("levelModels").EnumerateArray().ToList();
        int index = models.FindIndex(m => m.GetProperty("levelObj").GetString() == levelTemplate);
        Assert.True(index >= 0, $"{levelTemplate} is not in the game scene's level list");
        return index;
    }

    public JsonElement Object(string path) =>
        Dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .Single(o => o.GetProperty("path").GetString() == path);

    public JsonElement Fields(string path, string type) =>
        Object(path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    public bool Active(string path) => Object(path).GetProperty("active").GetBoolean();

    public string GameState => Fields("/Managers", "GameManager").GetProperty("gameState").GetString()!;

    /// <summary>The saved settings, or an empty object when the run never wrote any.</summary>
    public JsonElement Settings()
    {
        string file = Path.Combine(_dir, "settings.json");
        return JsonDocument.Parse(File.Exists(file) ? File.ReadAllText(file) : "{}").RootElement;
    }

    public IReadOnlyList<AnalyticsEvent> Analytics() => AnalyticsLog.ReadAll(Path.Combine(_dir, "analytics.jsonl"));

    public void Dispose()
    {
        Dump?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
