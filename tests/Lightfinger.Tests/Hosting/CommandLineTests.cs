using System.Text.Json;
using Lightfinger.Hosting;

namespace Lightfinger.Tests.Hosting;

/// <summary>The executable's contract: options, exit codes, the dump and the files in the data folder.</summary>
[Collection("console")]
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static IEnumerable<JsonElement> Components(JsonDocument dump, string type) =>
        dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == type);

    [Theory]
    [InlineData("1080x1920", 60.0)]
    [InlineData("1080x2340", 65.0)]
    [InlineData("1536x2048", 60.0)]
    public void HeadlessRun_Exits0_DumpsTheAdaptedCamera_AndRecordsTheQuit(string screen, double fov)
    {
        string dump = Path.Combine(_dir, "dump.json");
        int code = LightfingerCommand.Run(["--headless", "--frames", "120", "--screen", screen, "--data-dir", _dir, "--dump", dump]);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Single(Components(doc, "SessionManager"));
        Assert.Equal(fov, Components(doc, "Camera").Single().GetProperty("fields").GetProperty("FieldOfView").GetDouble(), 3);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.Equal(0, settings.RootElement.GetProperty("first_game").GetInt32());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--screen", "12")]
    [InlineData("--frames", "-3")]
    [InlineData("--headless", "--input", "/no/such/file.jsonl", "--frames", "1")]
    public void BadCommandLines_ExitWithCode2(params string[] args) =>
        Assert.Equal(2, LightfingerCommand.Run([.. args, "--data-dir", _dir]));

    [Theory]
    [InlineData("sheet", "no-such-character", "--out", "x.png")]
    [InlineData("sheet", "officer", "--out", "x.png", "--times", "0")]
    [InlineData("sheet", "officer", "--out", "x.png", "--times", "17")]
    [InlineData("sheet", "officer")]
    public void BadSheetCommandLines_ExitWithCode2_BeforeOpeningAWindow(params string[] args)
    {
        Assert.Equal(2, LightfingerCommand.Run(args));
        Assert.False(File.Exists("x.png"));
    }

    [Fact]
    public void SameScriptTwice_GivesTheSameDump()
    {
        string script = Path.Combine(_dir, "in.jsonl");
        File.WriteAllLines(script, [
            """{"frame": 40, "pointer": "down", "x": 540, "y": 265}""",
            """{"frame": 43, "pointer": "up", "x": 540, "y": 265}""",
            """{"frame": 300, "pointer": "down", "x": 500, "y": 900}""",
            """{"frame": 330, "pointer": "move", "x": 700, "y": 1100}""",
            """{"frame": 360, "pointer": "up", "x": 700, "y": 1100}""",
        ]);
        string Run(string name)
        {
            string data = Path.Combine(_dir, name);
            string dump = Path.Combine(data, "dump.json");
            Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", "420", "--seed", "7", "--data-dir", data, "--input", script, "--dump", dump]));
            return File.ReadAllText(dump);
        }

        Assert.Equal(Run("a"), Run("b"));
    }
}
