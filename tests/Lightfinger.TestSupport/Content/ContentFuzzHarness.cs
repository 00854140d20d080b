using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Tests.Content;

/// <summary>
/// Loads a content folder in which one valid file is replaced by a mutated one: validates every
/// file, loads the build's scenes and instantiates every valid template. Any exception that escapes
/// is a loader fault.
/// </summary>
public sealed class ContentFuzzHarness
{
    private readonly ComponentTypeRegistry _registry;

    public ContentFuzzHarness(IReadOnlyDictionary<string, string> corpus)
    {
        Corpus = corpus;
        Paths = [.. corpus.Keys.Order(StringComparer.Ordinal)];
        _registry = new ComponentTypeRegistry(typeof(Component),
            [typeof(Component).Assembly, typeof(Lightfinger.Game.Core.SessionManager).Assembly, typeof(FixtureDoor).Assembly]);
    }

    public IReadOnlyDictionary<string, string> Corpus { get; }

    public IReadOnlyList<string> Paths { get; }

    /// <summary>The valid files: the test fixtures and the game's own content.</summary>
    public static Dictionary<string, string> DefaultCorpus()
    {
        var corpus = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["effects/door.json"] = LoaderFixture.Door,
            ["levels/level1.json"] = LoaderFixture.Level,
            ["levels/wing.json"] = LoaderFixture.Wing,
        };
        var dir = ContentValidator.DefaultDirectory;
        foreach (var file in new DirectoryContentFiles(dir).List())
        {
            corpus[file] = File.ReadAllText(Path.Combine(dir, file));
        }

        return corpus;
    }

    /// <summary>Runs the whole load with <paramref name="mutated"/> in place of <paramref name="path"/>; returns the number of errors found.</summary>
    public int Run(string path, byte[] mutated)
    {
        var files = new MemoryContentFiles();
        foreach (var (p, text) in Corpus)
        {
            files.Add(p, text);
        }

        files.Add(path, mutated);
        var library = new ContentLibrary(files, _registry);
        var errors = ContentValidator.Validate(library);
        foreach (var e in errors)
        {
            _ = e.ToString();
        }

        var build = ContentBuild.Load(library);
        var runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("empty", _ => { })] });
        runtime.Boot();
        foreach (var folder in new[] { "levels", "effects" })
        {
            foreach (var name in library.TemplateNames(folder))
            {
                if (library.LoadTemplate(name) is { IsValid: true } t)
                {
                    runtime.Instantiate(t.Root!);
                }
            }
        }

        if (build.IsValid)
        {
            foreach (var scene in build.Scenes)
            {
                scene.Populate(runtime.Scenes.ActiveScene);
            }
        }

        return errors.Count;
    }
}
