/*
 * Builds a small content tree in a temporary folder, with valid files in a sibling folder and
 * links that lead there, then checks what the validator or the command says about it. A test
 * writes its files first and only then creates the library or runs the command, which read them
 * from disk. xUnit makes a new instance for each case, so the constructor lays out a fresh tree
 * each time and Dispose ends it. Expected errors are compared with text built around
 * ContentNames.Expected, so that part of the wording can change without touching the tests. The
 * cases that run the command read its exit code and captured error output instead.
 */
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Hosting;
using Lightfinger.Tests.Services;

namespace Lightfinger.Tests.Content;

/// <summary>Names content writes for other content files never lead out of the content folder.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ContentNameTests : IDisposable
{
    /// <summary>
    /// One folder per test case; both "content" and "outside" live in it, so a name needs just one
    /// ".." from the content folder to leave it.
    /// </summary>
    private readonly TempDirectory _temp = new();

    public ContentNameTests()
    {
        // Valid files next to the content folder, that a climbing name would otherwise load.
        Directory.CreateDirectory(_temp.File("outside"));
        // Each of these three files has the shape that one kind of site asks for: evil for
        // instances and handles, idle for clips, ctrl for an Animator's controller. A refusal
        // therefore can't be mistaken for a complaint about the file's own text.
        File.WriteAllText(_temp.File("outside/evil.json"), """{ "name": "Evil" }""");
        File.WriteAllText(_temp.File("outside/idle.json"), """{ "kind": "clip", "length": 1, "tracks": [] }""");
        File.WriteAllText(_temp.File("outside/ctrl.json"), """{ "kind": "controller", "layers": [ { "name": "Base", "states": [ { "name": "Idle" } ] } ] }""");
        // File.WriteAllText does not create folders, so the two that the sites write to must exist
        // first. Tests that need scenes, sounds or proofs create those themselves.
        foreach (var folder in new[] { "content/levels", "content/animations" })
        {
            Directory.CreateDirectory(_temp.File(folder));
        }

        // A relative link target is resolved from the folder that holds the link, hence one ".."
        // here and two in the next link. Through them a name can reach the outside folder without
        // containing ".." at all, which a check of the name's text alone would miss.
        File.CreateSymbolicLink(_temp.File("content/linked"), "../outside");
        File.CreateSymbolicLink(_temp.File("content/animations/linked"), "../../outside");
    }

    private string Content => _temp.File("content");

    public void Dispose() => _temp.Dispose();

    // Where a name is written: the file, its text with NAME in place of the name, and the error's line and site.
    public static TheoryData<string, string, string> Sites() => new()
    {
        { "levels/case.json", "{ \"name\": \"L\",\n \"children\": [ { \"name\": \"E\", \"instance\": \"NAME\" } ] }", ":2: /L/E.instance: " },
        { "levels/case.json", "{ \"name\": \"L\", \"components\": [ { \"type\": \"FixtureDoor\", \"fields\": {\n \"handle\": \"NAME\" } } ] }", ":2: /L/FixtureDoor.handle: " },
        { "levels/case.json", "{ \"name\": \"L\", \"components\": [ { \"type\": \"Animator\", \"fields\": {\n \"Controller\": \"NAME\" } } ] }", ":2: /L/Animator.Controller: " },
        { "animations/case.json", "{ \"kind\": \"controller\", \"layers\": [ { \"name\": \"Base\", \"states\": [\n { \"name\": \"Idle\", \"clip\": \"NAME\" } ] } ] }", ":2: layers[0].states[0].clip: " },
    };

    /// <summary>
    /// Crosses 4 sites with 7 names and drops the absolute name for the handle site, which leaves
    /// 27 cases. "animations/../../outside/NAME" starts in a real folder and climbs later, so
    /// looking at the first segment is not enough. ABSOLUTE is only a marker here, because this
    /// static method runs without the instance whose temporary path has to replace it.
    /// </summary>
    public static IEnumerable<object[]> SitesAndNames() =>
        from site in Sites()
        from name in new[] { "../outside/NAME", "animations/../../outside/NAME", "ABSOLUTE/outside/NAME", "C:/outside/NAME", "..\\outside\\NAME", "linked/NAME", "animations/linked/NAME" }
        where !(name.StartsWith("ABSOLUTE", StringComparison.Ordinal) && ((string)site[1]).Contains("handle", StringComparison.Ordinal)) // a leading '/' there is a path in the file
        select new object[] { site[0], site[1], site[2], name };

    [Theory]
    [MemberData(nameof(SitesAndNames))]
    public void ANameLeadingOut_IsRefusedWhereItIsWritten_AndNothingOutsideIsLoaded(string file, string text, string where, string name)
    {
        // Picks the outside file that fits the site, judged by the field name in its text: "clip"
        // gives idle, "Controller" gives ctrl, the rest evil.
        var target = text.Contains("clip", StringComparison.Ordinal) ? "idle" : text.Contains("Controller", StringComparison.Ordinal) ? "ctrl" : "evil";
        // The name as a reader sees it once the JSON is parsed: "..\outside\NAME" at the clip site
        // becomes "..\outside\idle". The error must quote this form.
        var written = name.Replace("ABSOLUTE", _temp.Path, StringComparison.Ordinal).Replace("NAME", target, StringComparison.Ordinal);
        // Backslashes are doubled for the JSON text only. A single one, as in "\o", is not a valid
        // JSON escape, and the case would then test the parser instead of the name.
        File.WriteAllText(Path.Combine(Content, file), text.Replace("NAME", written.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal));

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(Content), LoaderFixture.Registry));

        // Exactly one error may belong to the written file; errors about other files in this
        // sparse tree are tolerated.
        var error = Assert.Single(errors, e => e.File.EndsWith(file, StringComparison.Ordinal));
        // Only names that pass through a link get this ending; names that climb or are absolute
        // are refused without it.
        var link = name.Contains("linked", StringComparison.Ordinal) ? ", a link that leads out of it" : "";
        // For the first site and "linked/NAME" this gives content/levels/case.json:2:
        // /L/E.instance: then the expected text, then found "linked/evil" and the link ending. The
        // line is 2 because each site's text has a line break before the name.
        Assert.Equal($"content/{file}{where}{ContentNames.Expected}, found \"{written}\"{link}", error.ToString());
        // Looks at the error's file and not its message, since the message rightly quotes a name
        // that contains "outside".
        Assert.DoesNotContain(errors, e => e.File.Contains("outside", StringComparison.Ordinal));
    }

    [Fact]
    public void AListedFileThatIsALinkOut_IsRefusedAsThatFile()
    {
        File.CreateSymbolicLink(Path.Combine(Content, "levels/evil.json"), _temp.File("outside/evil.json"));
        Directory.CreateDirectory(Path.Combine(Content, "sounds"));
        File.WriteAllText(_temp.File("outside/beep.json"), """{ "layers": [ { "gain": 0.5 } ] }""");
        File.CreateSymbolicLink(Path.Combine(Content, "sounds/beep.json"), _temp.File("outside/beep.json"));
        Directory.CreateDirectory(Path.Combine(Content, "proofs/evil"));
        File.WriteAllText(_temp.File("outside/win.jsonl"), """{"screen": [1080, 1920], "level": "evil", "expect": "win"}""");
        File.CreateSymbolicLink(Path.Combine(Content, "proofs/evil/win.jsonl"), _temp.File("outside/win.jsonl"));

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(Content), LoaderFixture.Registry));

        // All three links sit in one tree, so these checks also require that one refused file does
        // not keep the others from being reported.
        Assert.Contains(errors, e => e.ToString() == $"content/levels/evil.json:1: {ContentNames.Expected}, found \"levels/evil.json\", a link that leads out of it");
        Assert.Contains(errors, e => e.ToString() == $"content/sounds/beep.json:1: {ContentNames.Expected}, found \"sounds/beep.json\", a link that leads out of it");
        Assert.Contains(errors, e => e.ToString() == $"content/proofs/evil/win.jsonl:1: {ContentNames.Expected}, found \"proofs/evil/win.jsonl\", a link that leads out of it");
    }

    /// <summary>
    /// The counterpart to the refusals: what counts is where a link ends, not that it is a link.
    /// "doors" points to "levels", so "doors/door" ends at levels/door.json, still inside.
    /// </summary>
    [Fact]
    public void ANameInside_ThroughALinkThatStaysInside_Loads()
    {
        File.WriteAllText(Path.Combine(Content, "levels/door.json"), """{ "name": "Door" }""");
        File.CreateSymbolicLink(Path.Combine(Content, "doors"), "levels");
        File.WriteAllText(Path.Combine(Content, "levels/case.json"), """{ "name": "L", "children": [ { "name": "D", "instance": "doors/door" } ] }""");

        var library = new ContentLibrary(new DirectoryContentFiles(Content), LoaderFixture.Registry);

        Assert.True(library.LoadTemplate("levels/case").IsValid);
        Assert.Empty(library.Refused);
    }

    /// <summary>
    /// The first case puts the name in the scene itself, the second in a level that the scene pulls
    /// in, so the refusal has to work through a nested instance too.
    /// </summary>
    [Theory]
    [InlineData("scenes/boot.json", """{ "objects": [ { "name": "E", "instance": "../outside/evil" } ] }""")]
    [InlineData("levels/case.json", """{ "name": "L", "children": [ { "name": "E", "instance": "../outside/evil" } ] }""")]
    public void Playing_ContentNamingAFileOutside_IsRefusedWithExitCode2(string file, string text)
    {
        File.WriteAllText(Path.Combine(Content, "project.json"), """{ "scenes": ["scenes/boot"] }""");
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        File.WriteAllText(Path.Combine(Content, "scenes/boot.json"), """{ "objects": [ { "name": "Root", "components": [ { "type": "Camera" } ], "children": [ { "name": "Level", "instance": "levels/case" } ] } ] }""");
        File.WriteAllText(Path.Combine(Content, "levels/case.json"), """{ "name": "L" }""");
        // Must come after the two valid files above, because it overwrites one of them. In the
        // second case the valid boot scene stays and leads to the replaced levels/case.json.
        File.WriteAllText(Path.Combine(Content, file), text);
        // Has to be in place before the command runs, or its error output would be missed.
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", _temp.File("data"), "--content", Content]);

        Assert.Equal(2, code);
        // Checks the start and end of a single line and leaves the site between them open, as it
        // differs between the two cases.
        Assert.Contains(console.Error.Split('\n'), l => l.StartsWith($"content/{file}:1: ", StringComparison.Ordinal) && l.EndsWith($"{ContentNames.Expected}, found \"../outside/evil\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AListedSceneThatIsALinkOut_IsRefused_NotACrash()
    {
        File.WriteAllText(Path.Combine(Content, "project.json"), """{ "scenes": ["scenes/boot"] }""");
        File.WriteAllText(_temp.File("outside/boot.json"), """{ "objects": [] }""");
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        File.CreateSymbolicLink(Path.Combine(Content, "scenes/boot.json"), _temp.File("outside/boot.json"));

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(Content), LoaderFixture.Registry));

        // The filter skips errors about other files but allows just one under scenes, although the
        // project lists the scene and the file also lies in the folder.
        Assert.Equal($"content/scenes/boot.json:1: {ContentNames.Expected}, found \"scenes/boot.json\", a link that leads out of it", Assert.Single(errors, e => e.File.Contains("scenes", StringComparison.Ordinal)).ToString());
    }

    /// <summary>
    /// The scene is valid and never mentions the sound, yet the run must still stop with 2.
    /// </summary>
    [Fact]
    public void Playing_ARecipeThatIsALinkOut_IsRefusedWithExitCode2()
    {
        File.WriteAllText(Path.Combine(Content, "project.json"), """{ "scenes": ["scenes/boot"] }""");
        Directory.CreateDirectory(Path.Combine(Content, "scenes"));
        File.WriteAllText(Path.Combine(Content, "scenes/boot.json"), """{ "objects": [ { "name": "Root", "components": [ { "type": "Camera" } ] } ] }""");
        Directory.CreateDirectory(Path.Combine(Content, "sounds"));
        File.WriteAllText(_temp.File("outside/beep.json"), """{ "layers": [ { "gain": 0.5 } ] }""");
        File.CreateSymbolicLink(Path.Combine(Content, "sounds/beep.json"), _temp.File("outside/beep.json"));
        using var console = new ConsoleCapture();

        var code = LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", _temp.File("data"), "--content", Content]);

        Assert.Equal(2, code);
        Assert.Contains($"content/sounds/beep.json:1: {ContentNames.Expected}, found \"sounds/beep.json\", a link that leads out of it", console.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ProjectSceneNames_FollowTheSameRule()
    {
        File.WriteAllText(Path.Combine(Content, "project.json"), "{ \"scenes\": [\n \"../outside/evil\"] }");

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(Content), LoaderFixture.Registry));

        Assert.Contains(errors, e => e.ToString() == $"content/project.json:2: scenes[0]: {ContentNames.Expected}, found \"../outside/evil\"");
    }
}
