/*
 * Runs the command in-process with real argument lists and judges it by what a caller can observe:
 * the exit code, the printed text and the files left behind. The tests expect 0 for success, 1 for
 * content that fails validation, 2 for arguments or content that are refused, and 3 for a dump
 * that cannot be written. Tests that check messages put a console capture in place before the run
 * they examine. Runs that play the game are pointed at a temporary data folder, so they neither
 * read nor change a player's settings.
 */
using System.Text.Json;
using Lightfinger.Hosting;

namespace Lightfinger.Tests.Hosting;

/// <summary>The executable's contract: options, exit codes, the dump and the files in the data folder.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own and settings saved by one cannot reach another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Flattens scenes, objects and components into one sequence filtered by exact type name. It is
    /// evaluated lazily, so the document must not be disposed before the result has been read.
    /// </summary>
    private static IEnumerable<JsonElement> Components(JsonDocument dump, string type) =>
        dump.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray())
            .SelectMany(o => o.GetProperty("components").EnumerateArray())
            .Where(c => c.GetProperty("type").GetString() == type);

    /// <summary>
    /// The screens are 9:16, a narrower one and a wider one. Only the narrower, 1080x2340, is
    /// expected to get a larger field of view.
    /// </summary>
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

    /// <summary>
    /// The data folder is appended to each case, so that a line accepted by mistake would still
    /// write into the temporary folder.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--screen", "12")]
    [InlineData("--frames", "-3")]
    [InlineData("--headless", "--input", "/no/such/file.jsonl", "--frames", "1")]
    [InlineData("--headless", "--watch", "--frames", "1")]
    public void BadCommandLines_ExitWithCode2(params string[] args) =>
        Assert.Equal(2, LightfingerCommand.Run([.. args, "--data-dir", _dir]));

    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number from 0 to 2147483647, got 'abc'")]
    [InlineData("--frames 99999999999", "--frames expects a whole number from 0 to 2147483647, got '99999999999'")]
    [InlineData("--frames -3", "--frames expects a whole number from 0 to 2147483647, got '-3'")]
    [InlineData("--data-dir", "--data-dir needs a folder, got an empty path")]
    [InlineData("--dump DIR", "--dump needs a file name, and DIR is a folder")]
    [InlineData("--dump", "--dump needs a file name, got an empty path")]
    [InlineData("--screenshot", "--screenshot needs a file name, got an empty path")]
    [InlineData("--screenshot DIR", "--screenshot needs a file name, and DIR is a folder")]
    [InlineData("--record", "--record needs a file name, got an empty path")]
    [InlineData("--record DIR", "--record needs a file name, and DIR is a folder")]
    [InlineData("--content DIR/none", "--content needs a content folder, and DIR/none is not one")]
    public void BadValue_IsOneClearLine_AndExitCode2(string option, string message)
    {
        // DIR stands for the temporary folder, whose path must contain no space because the text
        // is split on spaces. An option on its own gets an empty string as its value: "--dump"
        // becomes the two arguments --dump and "".
        var args = option.Replace("DIR", _dir, StringComparison.Ordinal).Split(' ').ToList();
        if (args.Count == 1)
            args.Add("");
        using var console = new ConsoleCapture();

        // Each run is bounded, should the bad value be taken.
        string[] bound = args[0] == "--frames" ? [] : ["--frames", "1"];
        // Like the frame limit, the data folder is left out when it is the option under test, so
        // the bad value is the only one given.
        string[] data = args[0] == "--data-dir" ? [] : ["--data-dir", _dir];
        var code = LightfingerCommand.Run(["--headless", .. args, .. bound, .. data]);

        Assert.Equal(2, code);
        // Comparing with a one-element list demands exactly one message. The capture drops log
        // lines first, so logging does not upset the count.
        Assert.Equal([$"lightfinger: {message.Replace("DIR", _dir, StringComparison.Ordinal)}."], console.ErrorLines);
        // The text that begins each line of a .NET stack trace. An exception that escaped or was
        // printed whole would show it.
        Assert.DoesNotContain("   at ", console.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void DumpToAnUnwritablePath_IsOneClearLine_AndExitCode3()
    {
        // A file standing where the path needs a folder makes the write fail on any platform, with
        // no need to change permissions.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var dump = Path.Combine(blocker, "dump.json");
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", _dir, "--dump", dump]);

        Assert.Equal(3, code);
        var line = Assert.Single(console.ErrorLines);
        // Only the start is compared, since the reason after the colon comes from the system and
        // differs between platforms.
        Assert.StartsWith($"lightfinger: cannot write the dump to {dump}: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", console.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_ShowsTheValidateFolderAsOptional()
    {
        using var console = new ConsoleCapture();

        Assert.Equal(0, LightfingerCommand.Run(["--help"]));

        Assert.Contains("validate [dir]", console.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("<dir>", console.Out, StringComparison.Ordinal);
        Assert.Contains("--content", console.Out, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("only a template")]
    public void Validate_FolderWithoutAProject_FailsWithCode1_AsTheGameRefusesIt(string what)
    {
        var content = Path.Combine(_dir, "content");
        // The levels folder is made in both cases, so "empty" means folders without files. The
        // other case adds a valid-looking template, which must not make up for the missing project
        // file.
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        if (what == "only a template")
            File.WriteAllText(Path.Combine(content, "levels", "a.json"), """{ "name": "A" }""");
        using var console = new ConsoleCapture();

        var validated = LightfingerCommand.Run(["validate", content]);
        var played = LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", _dir, "--content", content]);

        // The same folder is refused by both commands, but with different codes: 1 is the
        // validator's verdict on content, 2 the game's refusal of the --content value.
        Assert.Equal(1, validated);
        Assert.Equal(2, played);
        Assert.Contains("content/project.json:1: scenes: expected a project file listing the scenes in build order, found none", console.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("no errors", console.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void Content_PlaysTheGivenFolder()
    {
        var content = Path.Combine(_dir, "content");
        CopyFolder(Platform.Content.ContentValidator.DefaultDirectory, content);
        var dump = Path.Combine(_dir, "dump.json");

        Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", "5", "--data-dir", _dir, "--content", content, "--dump", dump]));
        // Breaking the copy shows which folder is played: if the game fell back on the default
        // content, the second run would still succeed.
        File.Delete(Path.Combine(content, "scenes", "game.json"));
        // Capturing starts only now, so the error text checked below comes from the failing run
        // alone.
        using var console = new ConsoleCapture();
        Assert.Equal(2, LightfingerCommand.Run(["--headless", "--frames", "5", "--data-dir", _dir, "--content", content]));

        Assert.Contains("game.json", console.Error, StringComparison.Ordinal);
        // The second run is given no --dump, so this file can only come from the first.
        Assert.True(File.Exists(dump));
    }

    private static void CopyFolder(string from, string to)
    {
        // Recreates each file under its relative path, so scenes/game.json ends up at the same
        // place in the copy. Folders without files are not carried over, and File.Copy throws if a
        // target already exists, so the destination has to be fresh.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Theory]
    [InlineData("sheet", "no-such-character", "--out", "x.png")]
    [InlineData("sheet", "officer", "--out", "x.png", "--times", "0")]
    [InlineData("sheet", "officer", "--out", "x.png", "--times", "17")]
    [InlineData("sheet", "officer")]
    [InlineData("sheet", "officer", "--out", "x.png", "--show", "Hips/NoSuchProp")]
    public void BadSheetCommandLines_ExitWithCode2_BeforeOpeningAWindow(params string[] args)
    {
        Assert.Equal(2, LightfingerCommand.Run(args));
        // The relative name resolves against the working directory, so an x.png already lying
        // there would fail this check too.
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
        // Each run gets its own data folder. Sharing one would let the second start from the
        // settings the first saved, and the dumps could differ for that reason alone.
        string Run(string name)
        {
            string data = Path.Combine(_dir, name);
            string dump = Path.Combine(data, "dump.json");
            // The last scripted event is at frame 360, so 420 frames leave 60 more in which a
            // difference between the runs can show up. The seed is fixed so that both draw the
            // same random numbers.
            Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", "420", "--seed", "7", "--data-dir", data, "--input", script, "--dump", dump]));
            return File.ReadAllText(dump);
        }

        // The dumps are compared as raw text, so a change in the order of objects or in a single
        // digit counts as a difference.
        Assert.Equal(Run("a"), Run("b"));
    }
}
