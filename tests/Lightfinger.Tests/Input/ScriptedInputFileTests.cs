/*
 * Pins down the script format that feeds recorded or handwritten input to the game: one JSON
 * object a line, with comments and blank lines allowed. Most tests pass text to
 * ScriptedInputFile.Parse and check its events, header and errors; the file name given there is
 * used only to label errors. Load is tested apart for what can go wrong with the file itself. One
 * test goes on through ScriptedInputSource to see where a pointer lands on the running screen.
 */
using Lightfinger.Platform.Input;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Input;

public sealed class ScriptedInputFileTests
{
    /// <summary>
    /// Besides plain lines these cover frame 0, fractional and negative positions, fields in
    /// another order, and the leading spaces and carriage return of a file with Windows line ends.
    /// Key events carry position 0, 0 and pointer events a null key.
    /// </summary>
    public static readonly TheoryData<string, ScriptedInputEvent> GoodLines = new()
    {
        { """{"frame": 12, "pointer": "down", "x": 540, "y": 400}""", new(12, ScriptedInputKind.PointerDown, 540f, 400f, null) },
        { """{"frame": 0, "pointer": "move", "x": 1.5, "y": -2}""", new(0, ScriptedInputKind.PointerMove, 1.5f, -2f, null) },
        { """{"y": 1, "x": 2, "pointer": "up", "frame": 3}""", new(3, ScriptedInputKind.PointerUp, 2f, 1f, null) },
        { """{"frame": 30, "key": "O"}""", new(30, ScriptedInputKind.Key, 0f, 0f, "O") },
        { "  {\"frame\": 31, \"key\": \"Escape\"}\r", new(31, ScriptedInputKind.Key, 0f, 0f, "Escape") },
    };

    [Theory]
    [InlineData("key")]
    [InlineData("pointer")]
    [InlineData("x")]
    [InlineData("name")]
    public void EchoedValue_IsEscaped_AndCutShort(string field)
    {
        // Starts with an escape sequence and ends with a bell, which would act on a terminal if
        // printed raw. The million characters between them would flood it.
        var value = "\u001b[31m" + new string('v', 1_000_000) + "\u0007";
        // Serializing turns the control characters into JSON escapes, so the line stays valid and
        // the parser gets the real characters back when it decodes the value.
        var json = System.Text.Json.JsonSerializer.Serialize(value);
        // Each case puts the value where a different error message repeats it; the last one uses
        // it as an unknown field's name.
        var line = field switch
        {
            "key" => $$"""{"frame": 1, "key": {{json}}}""",
            "pointer" => $$"""{"frame": 1, "pointer": {{json}}, "x": 1, "y": 1}""",
            "x" => $$"""{"frame": 1, "pointer": "down", "x": {{json}}, "y": 1}""",
            _ => $$"""{"frame": 1, {{json}}: 1}""",
        };

        var error = Assert.Single(ScriptedInputFile.Parse("play\u001b.jsonl", line).Errors);

        // The upper bound is far below the value's million characters, so it holds only if the
        // value is cut.
        Assert.InRange(error.Length, 50, 600);
        Assert.DoesNotContain(error, c => char.IsControl(c));
        Assert.StartsWith("play\\u001b.jsonl:1: ", error, StringComparison.Ordinal);
        Assert.EndsWith("characters)", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// First case: 270 * 1080 / 540 = 540 and 96 * 1920 / 960 = 192. Second: 540 * 540 / 1080 = 270
    /// and 960 * 1200 / 1920 = 600, so the two axes use different factors. Without a screen line,
    /// positions pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"screen\": [540, 960]}\n{\"frame\": 1, \"pointer\": \"down\", \"x\": 270, \"y\": 96}", 1080, 1920, 540f, 192f)]
    [InlineData("// made on a phone\n\n{ \"screen\": [1080, 1920] }\n{\"frame\": 1, \"pointer\": \"down\", \"x\": 540, \"y\": 960}", 540, 1200, 270f, 600f)]
    [InlineData("{\"frame\": 1, \"pointer\": \"down\", \"x\": 540, \"y\": 960}", 540, 1200, 540f, 960f)]
    public void ScreenLine_ScalesPositionsToTheRunningScreen_EachAxisOnItsOwn(string text, int width, int height, float x, float y)
    {
        var script = ScriptedInputFile.Parse("play.jsonl", text);
        var source = new ScriptedInputSource(script.Events, script.Screen) { Screen = new Platform.Runtime.ScreenInfo(width, height) };
        var state = new InputState();

        // Frame 1 is the frame of the event; sampling is what applies it, scaled, to the state.
        source.Sample(1, state);

        Assert.Empty(script.Errors);
        Assert.Equal(new System.Numerics.Vector2(x, y), state.Pointer.Position);
    }

    /// <summary>
    /// A size must be two whole numbers above zero. The screen line may not double as an event,
    /// repeat a field or follow an event, since positions before it would have no known scale.
    /// </summary>
    [Theory]
    [InlineData("{\"screen\": [0, 1920]}", "screen: expected [WIDTH, HEIGHT]")]
    [InlineData("{\"screen\": [1080]}", "screen: expected [WIDTH, HEIGHT]")]
    [InlineData("{\"screen\": [1080.5, 1920]}", "screen: expected [WIDTH, HEIGHT]")]
    [InlineData("{\"screen\": \"1080x1920\"}", "screen: expected [WIDTH, HEIGHT]")]
    [InlineData("{\"screen\": [1080, 1920], \"frame\": 1}", "frame: expected only \"screen\", \"level\" and \"expect\"")]
    [InlineData("{\"screen\": [1080, 1920], \"level\": 3}", "level: expected a name, found 3")]
    [InlineData("{\"screen\": [1080, 1920], \"expect\": \"\"}", "expect: expected a name")]
    [InlineData("{\"screen\": [1080, 1920], \"screen\": [1, 1]}", "screen: expected the field once")]
    [InlineData("{\"frame\": 1, \"key\": \"O\"}\n{\"screen\": [1080, 1920]}", "screen: expected the screen line before every event")]
    public void BadOrLateScreenLine_IsAnError(string text, string problem)
    {
        var error = Assert.Single(ScriptedInputFile.Parse("play.jsonl", text).Errors);

        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void ProofHeader_NamesTheLevelAndTheOutcome_BesideTheScreen()
    {
        var script = ScriptedInputFile.Parse("win.jsonl", "{\"screen\": [1080, 1920], \"level\": \"level_1\", \"expect\": \"too-close\"}\n{\"frame\": 1, \"key\": \"O\"}");

        Assert.Empty(script.Errors);
        Assert.Equal(new ScriptHeader(new ScriptScreen(1080, 1920), "level_1", "too-close"), script.Header);
        // The header line is not an event, so only the key line is left.
        Assert.Single(script.Events);
    }

    [Fact]
    public void EveryScriptWeShip_NamesItsScreen()
    {
        var proofs = Directory.GetFiles(Path.Combine(Platform.Content.ContentValidator.DefaultDirectory, "proofs"), "*.jsonl", SearchOption.AllDirectories);
        // Without this, an empty proofs folder would go unnoticed, as the loop below would simply
        // have less to check.
        Assert.NotEmpty(proofs);
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Scripts"), "*.jsonl").Concat(proofs))
            Assert.True(ScriptedInputFile.Load(file).Screen is not null, $"{file} names no screen: start it with the screen its positions were made for, such as {{\"screen\": [1080, 1920]}} (headless runs' default).");
    }

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodLine_ParsesToItsEvent(string line, ScriptedInputEvent expected)
    {
        var script = ScriptedInputFile.Parse("play.jsonl", line);

        Assert.Empty(script.Errors);
        Assert.Equal(expected, Assert.Single(script.Events));
    }

    /// <summary>
    /// A line with several faults still gives one error: the one with both "key" and "pointer" also
    /// lacks x and y. The number 1e400 is valid JSON but too large for a position, and a comment is
    /// accepted only on a line of its own.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 1, "pointer": "down", "x": 1}""", "y: expected a number of pixels on a pointer line, found none")]
    [InlineData("""{"frame": 1, "pointer": "down", "y": 1}""", "x: expected a number of pixels on a pointer line, found none")]
    [InlineData("""{"pointer": "down", "x": 1, "y": 2}""", "frame: expected a whole number 0 or more, found none")]
    [InlineData("""{"frame": -1, "key": "O"}""", "frame: expected a whole number 0 or more, found -1")]
    [InlineData("""{"frame": 1.5, "key": "O"}""", "frame: expected a whole number 0 or more, found 1.5")]
    [InlineData("""{"frame": "3", "key": "O"}""", "frame: expected a whole number 0 or more, found \"3\"")]
    [InlineData("""{"frame": 1, "pointer": "click", "x": 1, "y": 1}""", "pointer: expected \"down\", \"move\" or \"up\", found \"click\"")]
    [InlineData("""{"frame": 1, "pointer": null, "x": 1, "y": 1}""", "pointer: expected \"down\", \"move\" or \"up\", found null")]
    [InlineData("""{"frame": 1, "key": ""}""", "key: expected a key name")]
    [InlineData("""{"frame": 1, "key": 5}""", "key: expected a key name (letters, digits, Space, Enter, Escape, Tab, Backspace, arrows, F1 to F12), found 5")]
    [InlineData("""{"frame": 1, "key": "Nope"}""", "found \"Nope\"")]
    [InlineData("""{"frame": 1}""", "pointer: expected \"pointer\" or \"key\", found neither")]
    [InlineData("""{"frame": 1, "key": "O", "pointer": "down"}""", "key: expected either \"pointer\" or \"key\" on a line, found both")]
    [InlineData("""{"frame": 1, "key": "O", "x": 1}""", "x: expected no position on a key line, found one")]
    [InlineData("""{"frame": 1, "pointer": "down", "x": "1", "y": 2}""", "x: expected a number of pixels, found \"1\"")]
    [InlineData("""{"frame": 1, "pointer": "down", "x": 1, "y": 1e400}""", "y: expected a number of pixels, found 1e400")]
    [InlineData("""{"frame": 1, "pointer": "down", "x": 1, "y": 2, "z": 3}""", "z: expected only \"frame\", \"pointer\", \"x\", \"y\" and \"key\", found this unknown field")]
    [InlineData("""{"frame": 1, "frame": 2, "key": "O"}""", "frame: expected the field once, found it twice")]
    [InlineData("[1, 2]", "expected an object, found array")]
    [InlineData("{\"frame\": 1, \"key\": \"O\"", "not valid JSON")]
    [InlineData("""{"frame": 1, "key": "O"} // press""", "not valid JSON")]
    [InlineData("frame 1 key O", "not valid JSON")]
    [InlineData("# comment", "not valid JSON")]
    public void BadLine_GivesOneErrorNamingFileLineAndProblem(string line, string problem)
    {
        // The comment and the blank line in front put the bad line third, so the error's number
        // shows that skipped lines are counted.
        var script = ScriptedInputFile.Parse("play.jsonl", "// header\n\n" + line);

        Assert.False(script.Succeeded);
        // A bad line must not leave a half-filled event behind.
        Assert.Empty(script.Events);
        var error = Assert.Single(script.Errors);
        Assert.StartsWith("play.jsonl:3: ", error, StringComparison.Ordinal);
        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void File_SkipsBlanksAndComments_SortsByFrameKeepingFileOrder_AndKeepsGoodLinesBesideErrors()
    {
        // The closing quotes set the indent to strip, so the indented comment keeps two spaces.
        // The faulty key line is the seventh, counting the blank one.
        const string text = """
            // a short play-through
            {"frame": 20, "pointer": "up", "x": 5, "y": 6}

            {"frame": 10, "pointer": "down", "x": 1, "y": 2}
              // indented comment
            {"frame": 10, "pointer": "move", "x": 3, "y": 4}
            {"frame": 15, "key": "wrong", "x": 1}
            {"frame": 5, "key": "O"}
            """;

        var script = ScriptedInputFile.Parse("run.jsonl", text);

        // Both frame 10 events must stay in file order, down before move; a sort that isn't stable
        // could swap them. The bad line costs only itself, but the script as a whole still carries
        // its error.
        Assert.Equal(
            [
                new ScriptedInputEvent(5, ScriptedInputKind.Key, 0f, 0f, "O"),
                new ScriptedInputEvent(10, ScriptedInputKind.PointerDown, 1f, 2f, null),
                new ScriptedInputEvent(10, ScriptedInputKind.PointerMove, 3f, 4f, null),
                new ScriptedInputEvent(20, ScriptedInputKind.PointerUp, 5f, 6f, null),
            ],
            script.Events);
        Assert.StartsWith("run.jsonl:7: ", Assert.Single(script.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// At 100 errors the list is complete and has no closing line. At 101 the closing line stands
    /// for one error, and at 100,000 for 99,900, so the list never grows past 101.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(101, 101)]
    [InlineData(100_000, 101)]
    public void ManyBadLines_ListTheFirstHundred_AndCountTheRest(int bad, int printed)
    {
        // The text ends in a newline, and the empty piece after it counts as a blank line, not as
        // one more error.
        var text = string.Concat(Enumerable.Repeat("nonsense\n", bad));

        var script = ScriptedInputFile.Parse("bad.jsonl", text);

        Assert.Equal(printed, script.Errors.Count);
        Assert.StartsWith("bad.jsonl:100: ", script.Errors[99], StringComparison.Ordinal);
        if (bad > 100)
            Assert.Equal($"bad.jsonl: {bad - 100} more error(s) not listed", script.Errors[^1]);
        Assert.False(script.Succeeded);
    }

    [Fact]
    public void Load_ReadsFile_AndReportsMissingFileAsError()
    {
        using var temp = new TempDirectory();
        var path = temp.File("input.jsonl");
        File.WriteAllText(path, "{\"frame\": 2, \"key\": \"O\"}\n");

        var loaded = ScriptedInputFile.Load(path);
        // A missing file gives a script with no events and one error, not an exception, so callers
        // handle it like a badly written script.
        var missing = ScriptedInputFile.Load(temp.File("absent.jsonl"));

        Assert.True(loaded.Succeeded);
        Assert.Single(loaded.Events);
        Assert.Empty(missing.Events);
        Assert.Contains("absent.jsonl", Assert.Single(missing.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a named pipe for reading can wait for ever for a writer, so the kind of file has to
    /// be found out before its content is read. The size limit is lowered to 64 bytes to keep the
    /// oversized case small.
    /// </summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("device", "not a regular file")]
    [InlineData("folder", "not a regular file")]
    [InlineData("oversized", "larger than 64 bytes")]
    public void Load_RefusesWhatIsNotASmallRegularFile_WithOneError(string kind, string problem)
    {
        using var temp = new TempDirectory();
        var path = temp.File("input.jsonl");
        SpecialFile.Make(path, kind, 64);

        var script = ScriptedInputFile.Load(path, maxBytes: 64);

        Assert.Empty(script.Events);
        var error = Assert.Single(script.Errors);
        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void EmptyText_IsAnEmptyGoodScript()
    {
        // Having no events is not a failure in itself. A caller that wants to tell this from an
        // unreadable file must look at the errors, since both have an empty event list.
        var script = ScriptedInputFile.Parse("empty.jsonl", "\n// nothing\n");

        Assert.True(script.Succeeded);
        Assert.Empty(script.Events);
    }
}
