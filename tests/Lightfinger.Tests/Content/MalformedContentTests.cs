/*
 * Feeds broken content to the loader and checks the exact error that comes back. Most cases are
 * small JSON texts held in memory under levels/case, whose line breaks are placed so that the
 * faulty value falls on a known line. The tests of special files and of a folder in a file's place
 * use a real temporary directory, because those faults exist only on disk. LoaderFixture's
 * registry supplies the made-up Fixture components, while tests of the game's own components use
 * GameComponentTypes.Registry.
 */
using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Content;

/// <summary>Each malformed file gives exactly one error naming the file, line, object path and field.</summary>
public sealed class MalformedContentTests
{
    private static string Door(string fields) =>
        "{ \"name\": \"L\", \"children\": [ { \"name\": \"Key\",\n \"components\": [ { \"type\": \"FixtureDoor\", \"fields\": {\n" + fields + "\n} } ] },\n { \"name\": \"Other\" } ] }";

    public static TheoryData<string, string, int, string, string, string> Cases() => new()
    {
        { "unknown component type", "{ \"name\": \"L\",\n \"components\": [ { \"type\": \"Teleporter\" } ] }", 2, "/L", "components[0].type", "found unknown type \"Teleporter\"" },
        { "unknown field", Door("\"widht\": 2"), 3, "/L/Key/FixtureDoor", "widht", "expected a field of FixtureDoor, found unknown field \"widht\"" },
        { "wrong type", Door("\"width\": \"abc\""), 3, "/L/Key/FixtureDoor", "width", "expected a number, found \"abc\"" },
        { "bad enum name", Door("\"mood\": \"Furious\""), 3, "/L/Key/FixtureDoor", "mood", "expected one of Calm, Alert, Chasing, found \"Furious\"" },
        { "infinite number", Door("\"width\": -1e999"), 3, "/L/Key/FixtureDoor", "width", "expected a finite number, found -1e999" },
        { "object far out of the world", "{ \"name\": \"L\", \"children\": [ { \"name\": \"Officer\",\n \"transform\": { \"position\": [0, 0, 1e30] } } ] }", 2, "/L/Officer", "transform.position[2]", "expected a number from -1000000 to 1000000, found 1e30" },
        { "NaN", Door("\"width\": \"NaN\""), 3, "/L/Key/FixtureDoor", "width", "expected a finite number, found \"NaN\"" },
        { "outside declared range", Door("\"width\": 5.5"), 3, "/L/Key/FixtureDoor", "width", "expected a number from 0 to 5, found 5.5" },
        { "record field", Door("\"model\": {\n \"seconds\": false }"), 4, "/L/Key/FixtureDoor", "model.seconds", "expected a number, found false" },
        { "bad colour", Door("\"tint\": [1, 0]"), 3, "/L/Key/FixtureDoor", "tint", "expected a colour" },
        { "reference to nothing", Door("\"handle\": \"/L/Gone\""), 3, "/L/Key/FixtureDoor", "handle", "found \"/L/Gone\" (no \"Gone\" under /L)" },
        { "reference from another root", Door("\"handle\": \"/X/Key\""), 3, "/L/Key/FixtureDoor", "handle", "(no root object \"X\")" },
        { "component reference to object without it", Door("\"knob\": \"/L/Other\""), 3, "/L/Key/FixtureDoor", "knob", "expected an object with a FixtureKnob, found \"/L/Other\" without one" },
        { "reference in a list", Door("\"parts\": [\"/L/Key\",\n \"/L/Nope\"]"), 4, "/L/Key/FixtureDoor", "parts[1]", "no \"Nope\" under /L" },
        { "reference to a missing template", Door("\"handle\": \"levels/none\""), 3, "/L/Key/FixtureDoor", "handle", "found \"levels/none\", no such file" },
        { "template name for a component field", Door("\"knob\": \"effects/door\""), 3, "/L/Key/FixtureDoor", "knob", "expected a path in this file for a FixtureKnob, found the template name \"effects/door\"" },
        { "template referring back to itself", Door("\"handle\": \"levels/case\""), 3, "/L/Key/FixtureDoor", "handle", "found \"levels/case\" in a cycle" },
        { "same child name twice", "{ \"name\": \"L\", \"children\": [ { \"name\": \"A\" },\n { \"name\": \"A\" } ] }", 2, "/L", "children", "found a second \"A\"" },
        { "binding to a missing operation", Door("\"onOpen\": { \"target\": \"/L/Key\", \"component\": \"FixtureDoor\",\n \"operation\": \"Slam\" }"), 4, "/L/Key/FixtureDoor", "onOpen.operation", "expected a bindable operation of FixtureDoor (Explode, Feel, Open, OpenBy, Say), found no operation \"Slam\"" },
        { "binding to an operation not bindable", Door("\"onClose\": [ { \"target\": \"/L/Key\", \"component\": \"FixtureDoor\",\n \"operation\": \"Lock\" } ]"), 4, "/L/Key/FixtureDoor", "onClose[0].operation", "found \"Lock\", which is not a public operation marked [Bindable]" },
        { "binding argument of the wrong type", Door("\"onOpen\": { \"target\": \"/L/Key\", \"component\": \"FixtureDoor\",\n \"operation\": \"OpenBy\", \"argument\": \"twice\" }"), 4, "/L/Key/FixtureDoor", "onOpen.operation", "expected a whole number as the argument of FixtureDoor.OpenBy, found \"twice\"" },
        { "binding without the argument it needs", Door("\"onOpen\": { \"target\": \"/L/Key\", \"component\": \"FixtureDoor\",\n \"operation\": \"Feel\" }"), 4, "/L/Key/FixtureDoor", "onOpen.operation", "expected an argument of type FixtureMood for FixtureDoor.Feel, found none" },
        { "binding to an unknown component", Door("\"onOpen\": { \"target\": \"/L/Key\",\n \"component\": \"Lever\", \"operation\": \"Pull\" }"), 4, "/L/Key/FixtureDoor", "onOpen.component", "found unknown type \"Lever\"" },
        { "binding target without the component", Door("\"onOpen\": {\n \"target\": \"/L/Other\", \"component\": \"FixtureDoor\", \"operation\": \"Open\" }"), 4, "/L/Key/FixtureDoor", "onOpen.target", "expected an object with a FixtureDoor, found \"/L/Other\" without one" },
        { "instance of a missing template", "{ \"name\": \"L\",\n \"instance\": \"effects/nothing\" }", 1, "/L", "instance", "found \"effects/nothing\" with no such template file" },
        { "instance of a broken template", "{ \"name\": \"L\", \"children\": [\n { \"name\": \"D\", \"instance\": \"effects/broken\" } ] }", 2, "/L/D", "instance", "found \"effects/broken\" with 1 error(s), first: content/effects/broken.json:1: /B.layer" },
        { "template instancing itself", "{ \"name\": \"L\", \"children\": [\n { \"name\": \"Again\", \"instance\": \"levels/case\" } ] }", 2, "/L/Again", "instance", "found \"levels/case\" instanced inside itself" },
        { "override of a missing object", "{ \"name\": \"L\", \"instance\": \"effects/door\", \"overrides\": [\n { \"target\": \"Latch\", \"active\": false } ] }", 2, "/L", "overrides.target", "found no \"Latch\"" },
        { "override of a missing component", "{ \"name\": \"L\", \"instance\": \"effects/door\", \"overrides\": [\n { \"target\": \"Handle\", \"component\": \"FixtureKnob\", \"fields\": {} } ] }", 2, "/L/Handle", "overrides.component", "expected a FixtureKnob on /L/Handle, found none" },
        { "override field of the wrong type", "{ \"name\": \"L\", \"instance\": \"effects/door\", \"overrides\": [ { \"component\": \"FixtureDoor\", \"fields\": {\n \"width\": [] } } ] }", 2, "/L/FixtureDoor", "width", "expected a number, found a list" },
        { "override child named like one already there", "{ \"name\": \"L\", \"instance\": \"effects/door\", \"overrides\": [ { \"target\": \"Handle\", \"children\": [\n { \"name\": \"Knob\" } ] } ] }", 2, "/L/Handle", "overrides.children", "found a second \"Knob\"" },
        { "override transform not an object", "{ \"name\": \"L\", \"instance\": \"effects/door\", \"overrides\": [ { \"target\": \"Handle\",\n \"transform\": [1, 2, 3] } ] }", 2, "/L", "overrides[0].transform", "expected an object with position, rotation, scale" },
        { "malformed JSON", "{ \"name\": \"L\",\n \"children\": [ }", 2, "", "", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LoadTemplate_MalformedFile_GivesItsOneError(string what, string json, int line, string path, string field, string message)
    {
        // The text under test is stored as levels/case, so a row that names levels/case refers to
        // itself and makes a cycle. Effects/door is there to be instanced and overridden, and
        // effects/broken to show how a template's own error is reported at the place that
        // instances it.
        var library = LoaderFixture.Library(
            ("levels/case.json", json),
            ("effects/door.json", LoaderFixture.Door),
            ("effects/broken.json", "{ \"name\": \"B\", \"layer\": 40 }"));

        var errors = library.LoadTemplate("levels/case").Errors;

        // Single also guards against follow-up errors: one fault must not set off a second report.
        var error = Assert.Single(errors);
        // The four values are compared as one tuple so that a failure prints the row's label and
        // the whole error; the message is checked apart, since rows give only a part of it.
        Assert.True((error.File, error.Line, error.Path, error.Field) == ("content/levels/case.json", line, path, field), $"{what}: {error}");
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("value")]
    [InlineData("child name")]
    public void CraftedText_IsEchoedEscapedAndCutShort(string where)
    {
        // Serialize returns the text already quoted and with its control characters escaped, so
        // the JSON is valid and the loader decodes a real escape character, bell and line break,
        // followed by a million letters.
        var crafted = System.Text.Json.JsonSerializer.Serialize("\u001b]0;owned\u0007\n" + new string('z', 1_000_000));
        // The first form puts the text where a number is expected. The second gives two children
        // the same name, so the text comes back through the duplicate name error instead.
        var json = where == "value"
            ? Door($"\"width\": {crafted}")
            : $"{{ \"name\": \"L\", \"children\": [ {{ \"name\": {crafted} }},\n {{ \"name\": {crafted} }} ] }}";
        var library = LoaderFixture.Library(("levels/case.json", json));

        var line = Assert.Single(library.LoadTemplate("levels/case").Errors).ToString();

        // The upper bound proves the million letters were cut, and the lower one that the error
        // still shows a useful piece of the text.
        Assert.True(line.Length is > 100 and < 3000, line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // The doubled backslashes make this look for the escapes spelled out as plain characters,
        // which is how the error must show them.
        Assert.Contains("\\u001b]0;owned\\u0007\\n", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows give the content folder, the kind of file put there, and a part of the expected
    /// message. Several folders are tried because levels, sounds and animations hold different
    /// kinds of content, and the same refusal has to hold for each.
    /// </summary>
    [Theory]
    [InlineData("levels", "fifo", "not a regular file")]
    [InlineData("sounds", "fifo", "not a regular file")]
    [InlineData("animations", "fifo", "not a regular file")]
    [InlineData("levels", "device", "a link that leads out of it")]
    [InlineData("sounds", "device", "a link that leads out of it")]
    [InlineData("levels", "oversized", "larger than 64 bytes")]
    [InlineData("sounds", "oversized", "larger than 64 bytes")]
    public void ContentFolder_FileThatIsNotASmallRegularFile_IsOneErrorOfThatFile(string folder, string kind, string problem)
    {
        using var temp = new TempDirectory();
        Directory.CreateDirectory(temp.File(folder));
        // The 64 given here matches maxFileBytes below and the "larger than 64 bytes" of the rows,
        // so the three have to change together.
        SpecialFile.Make(temp.File(folder + "/case.json"), kind, 64);

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(temp.Path, maxFileBytes: 64), GameComponentTypes.Registry));

        // The folder has no project either; that is its own error.
        var error = Assert.Single(errors, e => e.File.EndsWith(folder + "/case.json", StringComparison.Ordinal));
        // Only a part is compared, because the rest of the message is not what these rows are
        // about.
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both signs and a huge value are tried, and the number must be echoed as the file spells it,
    /// so 1e30 is not written out in digits.
    /// </summary>
    [Theory]
    [InlineData("-1e30", "expected a number from 0 to 3600, found -1e30")]
    [InlineData("-1", "expected a number from 0 to 3600, found -1")]
    [InlineData("1e30", "expected a number from 0 to 3600, found 1e30")]
    public void AScenarioWait_OutsideSensibleTimes_IsAnError(string wait, string message)
    {
        var text = "{ \"name\": \"Guard\", \"components\": [ { \"type\": \"PoliceOfficerController\", \"fields\": { \"animationScenarios\": [ { \"animationSubScenarios\": [\n { \"animScenarioType\": \"Angry\", \"scenarioWaitTime\": " + wait + " } ] } ] } } ] }";
        var library = new ContentLibrary(new MemoryContentFiles().Add("levels/guard.json", text), GameComponentTypes.Registry);

        var error = Assert.Single(library.LoadTemplate("levels/guard").Errors);

        // Compares the whole line, so it also fixes how nested lists are written: each level adds
        // its index, down to the field inside the sub-scenario.
        Assert.Equal($"content/levels/guard.json:2: /Guard/PoliceOfficerController.animationScenarios[0].animationSubScenarios[0].scenarioWaitTime: {message}", error.ToString());
    }

    /// <summary>
    /// A null message means that the name is accepted. The row with ../sounds/beep would lead back
    /// to the existing recipe if it were followed as a path, yet it is refused, so the name itself
    /// has to match a recipe.
    /// </summary>
    [Theory]
    [InlineData("missing", "expected the name of a sound recipe of sounds/, found \"missing\", no such recipe")]
    [InlineData("../sounds/beep", "expected the name of a sound recipe of sounds/, found \"../sounds/beep\", no such recipe")]
    [InlineData("beep", null)]
    [InlineData("", null)]
    public void ASoundNameWrittenInContent_MustNameARecipe(string sound, string? message)
    {
        var text = "{ \"name\": \"Play\", \"components\": [ { \"type\": \"Button\", \"fields\": {\n \"ClickSound\": \"" + sound + "\" } } ] }";
        // Beep is the only recipe, and a recipe's name is its file name without the folder and
        // extension.
        var files = new MemoryContentFiles().Add("levels/menu.json", text).Add("sounds/beep.json", """{ "layers": [ { "gain": 0.5 } ] }""");

        var errors = new ContentLibrary(files, GameComponentTypes.Registry).LoadTemplate("levels/menu").Errors;

        // Comparing whole lists covers both outcomes: no errors for an accepted name, and exactly
        // this one for a refused name.
        Assert.Equal(message is null ? [] : [$"content/levels/menu.json:2: /Play/Button.ClickSound: {message}"], errors.Select(e => e.ToString()));
    }

    [Fact]
    public void ATemplateReferredTo_ThatIsAFolder_IsAnErrorOfTheValidation()
    {
        using var temp = new TempDirectory();
        // A directory is given the file name that the reference levels/gone leads to, so the path
        // exists but cannot be read as a file.
        Directory.CreateDirectory(temp.File("levels/gone.json"));
        File.WriteAllText(temp.File("levels/list.json"), """{ "name": "L", "components": [ { "type": "FixtureDoor", "fields": { "handle": "levels/gone" } } ] }""");

        var errors = ContentValidator.Validate(new ContentLibrary(new DirectoryContentFiles(temp.Path), LoaderFixture.Registry));

        // Picked out by file because the folder has no project.json and other errors may stand
        // beside this one.
        var error = Assert.Single(errors, e => e.File.EndsWith("levels/gone.json", StringComparison.Ordinal));
        Assert.Contains("not a regular file", error.Message, StringComparison.Ordinal);
    }
}
