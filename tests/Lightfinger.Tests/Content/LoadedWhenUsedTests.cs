/*
 * Checks that a template named by a component field stays unread until play needs it, while a name
 * that could never be a template is still refused at start. Content comes from in-memory files; in
 * the first test a counting wrapper around them shows when each file is read. That test follows
 * one library through build, boot, first load, instantiation and a failing load, so its steps
 * depend on their order. The other two look at the same kind of field through ContentBuild.Load
 * and ContentValidator.Validate, which find different errors at different times.
 */
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Content;

/// <summary>Templates named by fields marked to load when used: read on first need, checked then, and errors that stop the start kept.</summary>
public sealed class LoadedWhenUsedTests
{
    private const string Project = """{ "scenes": ["scenes/boot"] }""";

    [Fact]
    public void ATemplateLoadedWhenUsed_IsReadOnFirstNeed_Once_AndABrokenOneIsLeftOutThenWithItsErrorsLoggedOnce()
    {
        // Broken fails because no component type is called Nope, and the good level instances
        // effects/door, so a load of it has to reach a second file.
        var files = new CountingFiles(new MemoryContentFiles()
            .Add("project.json", Project)
            .Add("scenes/boot.json", """{ "objects": [ { "name": "Shelf", "components": [ { "type": "FixtureShelf", "fields": { "first": "levels/good", "second": "levels/broken" } } ] } ] }""")
            .Add("levels/good.json", """{ "name": "Good", "children": [ { "name": "Door", "instance": "effects/door" } ] }""")
            .Add("levels/broken.json", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }""")
            .Add("effects/door.json", LoaderFixture.Door));
        var library = new ContentLibrary(files, LoaderFixture.Registry);

        var build = ContentBuild.Load(library);
        Assert.Empty(build.Errors);
        Assert.Empty(build.LeftOut);
        // Effects/door is counted too, since it is reached only through levels/good; a zero sum
        // shows that the build followed neither field.
        Assert.Equal(0, files.Reads("levels/good.json") + files.Reads("levels/broken.json") + files.Reads("effects/door.json"));

        var log = new RecordingLog();
        var runtime = new GameRuntime(new() { Scenes = build.Scenes, Log = log });
        runtime.Boot();
        var shelf = runtime.Scenes.FindActive<FixtureShelf>()!;
        Assert.True(shelf.first!.IsStandIn);
        // The field keeps one identity from the library's scene to the running one, and that
        // object is what LoadTemplate and Instantiate are given below.
        Assert.Same(shelf.first, library.LoadScene("scenes/boot").Roots[0].GetComponent<FixtureShelf>()!.first);

        var good = runtime.LoadTemplate(shelf.first);
        Assert.NotNull(good);
        Assert.Same(library.LoadTemplate("levels/good").Root, good);
        Assert.Same(good, runtime.LoadTemplate(shelf.first));
        var copy = runtime.Instantiate(shelf.first);
        // Good.json says nothing of a width, so finding 2 on the Door child shows that the nested
        // instance was filled in as well.
        Assert.Equal(("Good", 2f), (copy.Name, copy.Transform.Find("Door")!.GameObject.GetComponent<FixtureDoor>()!.width));
        // Three template loads and one Instantiate have needed the level by now, yet its file was
        // read once.
        Assert.Equal(1, files.Reads("levels/good.json"));

        // Asked for twice on purpose: both calls give null, and the Single below then proves that
        // the second one logged nothing more.
        Assert.Null(runtime.LoadTemplate(shelf.second!));
        Assert.Null(runtime.LoadTemplate(shelf.second!));
        var logged = Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("broken.json", StringComparison.Ordinal));
        Assert.StartsWith("left out of play: content/levels/broken.json:1: /Broken", logged);
        Assert.Contains("\"Nope\"", logged, StringComparison.Ordinal);
        Assert.Equal("levels/broken", Assert.Single(library.LeftOut).Name);
    }

    [Theory]
    [InlineData("levels/missing", "no such file")]
    [InlineData("scenes/other", "a scene")]
    [InlineData("../outside/level", "inside the content folder")]
    public void ANameThatCannotBeATemplate_IsStillAnErrorWhereItIsWritten_AtStart(string name, string why)
    {
        // The second scene is listed and exists, so its row fails for being a scene and not for
        // being absent.
        var library = LoaderFixture.Library(
            ("project.json", """{ "scenes": ["scenes/boot", "scenes/other"] }"""),
            ("scenes/boot.json", $$"""{ "objects": [ { "name": "Shelf", "components": [ { "type": "FixtureShelf", "fields": { "first": "{{name}}" } } ] } ] }"""),
            ("scenes/other.json", """{ "objects": [] }"""));

        var error = Assert.Single(ContentBuild.Load(library).Errors);

        Assert.Equal(("content/scenes/boot.json", "/Shelf/FixtureShelf", "first"), (error.File, error.Path, error.Field));
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_StillChecksEveryTemplateFile_LoadedWhenUsedOrNot()
    {
        var library = LoaderFixture.Library(
            ("project.json", Project),
            ("scenes/boot.json", """{ "objects": [ { "name": "Shelf", "components": [ { "type": "FixtureShelf", "fields": { "first": "levels/broken" } } ] } ] }"""),
            ("levels/broken.json", """{ "name": "Broken", "components": [ { "type": "Nope" } ] }"""));

        // Nothing here asks for the template, so the error can come only from the validator going
        // through the files itself.
        var error = Assert.Single(ContentValidator.Validate(library));

        Assert.Equal("content/levels/broken.json", error.File);
    }

    /// <summary>Counts the reads of each file.</summary>
    private sealed class CountingFiles(IContentFiles inner) : IContentFiles
    {
        private readonly Dictionary<string, int> _reads = new(StringComparer.Ordinal);

        public string Label => inner.Label;

        /// <summary>
        /// A path never read has no entry and counts as 0, which lets the test sum paths without
        /// checking them first.
        /// </summary>
        public int Reads(string path) => _reads.GetValueOrDefault(path);

        public byte[]? Read(string relativePath)
        {
            // Counted before the inner read, so a read that finds nothing or throws is counted as
            // well.
            _reads[relativePath] = Reads(relativePath) + 1;
            return inner.Read(relativePath);
        }

        public IReadOnlyList<string> List() => inner.List();
    }
}
