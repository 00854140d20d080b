using Lightfinger.Platform.Content.Animations;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Content;

/// <summary>A loaded template file: its root template object (null when it could not be built) and every error found.</summary>
public sealed record ContentTemplate(string Name, GameObject? Root, IReadOnlyList<ContentError> Errors)
{
    public bool IsValid => Root is not null && Errors.Count == 0;
}

/// <summary>A loaded scene file: its root template objects, in written order, and every error found.</summary>
public sealed record ContentScene(string Name, IReadOnlyList<GameObject> Roots, IReadOnlyList<ContentError> Errors)
{
    public bool IsValid => Errors.Count == 0;
}

/// <summary>
/// Loads the content folder: project.json, scenes/*.json, levels/*.json, effects/*.json. Each file is
/// parsed and built into template objects once and cached by name ("levels/level_1"); instantiating a
/// template (<see cref="Runtime.GameRuntime.Instantiate"/>) deep-copies it. Loading never throws,
/// whatever the bytes: every problem becomes a <see cref="ContentError"/>. Main thread only.
/// </summary>
public sealed class ContentLibrary
{
    public const string ProjectFile = "project.json";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _standIns = new(StringComparer.Ordinal);
    private HashSet<string>? _listed;
    private readonly List<ContentTemplate> _leftOut = [];
    private readonly List<ContentError> _refused = [];
    private HashSet<string>? _sounds;
    private ContentProject? _project;
    private List<ContentError>? _projectErrors;
    private bool _hasProjectFile;

    /// <summary>A library of <paramref name="files"/> whose component names resolve through <paramref name="registry"/>.</summary>
    public ContentLibrary(IContentFiles files, ComponentTypeRegistry registry)
    {
        Files = files;
        Registry = registry;
        Animations = new AnimationAssets(this);
        CustomValues = new ContentCustomValues(Registry) { Animations = Animations };
    }

    public IContentFiles Files { get; }

    /// <summary>Checks the texts of <see cref="ShownInAttribute"/> fields as they are read; null checks none (the game's own loading).</summary>
    public ITextFitCheck? TextFit { get; init; }

    public ComponentTypeRegistry Registry { get; }

    /// <summary>The project settings (defaults when project.json is missing or broken; see <see cref="ProjectErrors"/>).</summary>
    public ContentProject Project
    {
        get
        {
            LoadProject();
            return _project!;
        }
    }

    /// <summary>Whether the folder holds a project file at all.</summary>
    public bool HasProjectFile
    {
        get
        {
            LoadProject();
            return _hasProjectFile;
        }
    }

    public IReadOnlyList<ContentError> ProjectErrors
    {
        get
        {
            LoadProject();
            return _projectErrors!;
        }
    }

    /// <summary>
    /// Broken templates that loaded content refers to (a level in a scene's level list): each
    /// reference to one reads as null, so the game goes on without it. Log their errors.
    /// </summary>
    public IReadOnlyList<ContentTemplate> LeftOut => _leftOut;

    /// <summary>
    /// Every name that content wrote and that would have led out of the content folder, each refused
    /// (and not loaded) with its error where it was written. Play refuses content with any.
    /// </summary>
    public IReadOnlyList<ContentError> Refused => _refused;

    internal ContentCustomValues CustomValues { get; }

    internal AnimationAssets Animations { get; }

    internal void NoteLeftOut(ContentTemplate template)
    {
        if (!_leftOut.Contains(template))
        {
            _leftOut.Add(template);
        }
    }

    internal void NoteLeftOut(string name, IReadOnlyList<ContentError> errors)
    {
        if (!_leftOut.Any(t => t.Name == name))
        {
            _leftOut.Add(new ContentTemplate(name, null, errors));
        }
    }

    /// <summary>
    /// Loads (once) the animation file <paramref name="name"/> ("animations/officer/walk"): a clip or a
    /// controller, with its errors; a missing file gives one error.
    /// </summary>
    public ContentAnimation LoadAnimation(string name) =>
        Animations.Load(name) ?? new ContentAnimation(name, null, [new ContentError(Label(name), 1, "", "", "expected a content file, found none")]);

    /// <summary>Loads (once) the template file <paramref name="name"/> ("levels/level_1" for levels/level_1.json).</summary>
    public ContentTemplate LoadTemplate(string name)
    {
        var e = Load(name, []);
        if (e.IsScene && e.AllErrors.Count == 0)
        {
            e.AllErrors.Add(new ContentError(Label(name), 1, "", "", "expected a template, found a scene file"));
        }

        return e.Template ??= new ContentTemplate(name, e.Roots.Count == 1 && !e.IsScene ? e.Roots[0] : null, e.AllErrors);
    }

    /// <summary>Loads (once) the scene file <paramref name="name"/> ("scenes/boot").</summary>
    public ContentScene LoadScene(string name)
    {
        var e = Load(name, []);
        if (!e.IsScene && e.AllErrors.Count == 0)
        {
            e.AllErrors.Add(new ContentError(Label(name), 1, "", "", "expected a scene file under scenes/, found a template"));
        }

        return e.Scene ??= new ContentScene(name, e.IsScene ? e.Roots : [], e.AllErrors);
    }

    /// <summary>The template names in a folder ("levels" gives "levels/level_1", ...), sorted.</summary>
    public IReadOnlyList<string> TemplateNames(string folder) =>
        Files.List().Where(p => p.StartsWith(folder + "/", StringComparison.Ordinal) && p.EndsWith(".json", StringComparison.Ordinal))
            .Select(p => p[..^5]).ToList();

    /// <summary>
    /// The valid templates of a folder, in name order. A broken one is logged with every error and left
    /// out; the others are still returned.
    /// </summary>
    public IReadOnlyList<ContentTemplate> LoadValidTemplates(string folder, ILog log)
    {
        var valid = new List<ContentTemplate>();
        foreach (var name in TemplateNames(folder))
        {
            var t = LoadTemplate(name);
            if (t.IsValid)
            {
                valid.Add(t);
                continue;
            }

            log.Write(LogLevel.Error, $"Content {name} left out of play: {t.Errors.Count} error(s)");
            foreach (var error in t.Errors)
            {
                log.Write(LogLevel.Error, error.ToString());
            }
        }

        return valid;
    }

    internal string Label(string name) => Files.Label + "/" + name + ".json";

    /// <summary>
    /// The stand-in for template file <paramref name="name"/> loaded when first used (one per name), or null when no
    /// such file is listed or the name is a scene's: then the reference is resolved at once, with its error.
    /// </summary>
    internal GameObject? StandIn(string name)
    {
        if (name.StartsWith("scenes/", StringComparison.Ordinal))
        {
            return null;
        }

        _listed ??= Files.List().ToHashSet(StringComparer.Ordinal);
        if (!_listed.Contains(name + ".json"))
        {
            return null;
        }

        if (!_standIns.TryGetValue(name, out var standIn))
        {
            standIn = GameObject.CreateStandIn(name, () => LoadWhenUsed(name));
            _standIns[name] = standIn;
        }

        return standIn;
    }

    private (GameObject? Root, IReadOnlyList<ContentError> Errors) LoadWhenUsed(string name)
    {
        // Several runtimes may share one library, each on its own thread.
        lock (_entries)
        {
            var template = LoadTemplate(name);
            if (!template.IsValid)
            {
                NoteLeftOut(template);
            }

            return (template.IsValid ? template.Root : null, template.Errors);
        }
    }

    /// <summary>Whether <paramref name="sound"/> names a recipe file (<c>sounds/NAME.json</c>) inside the folder.</summary>
    internal bool SoundExists(string sound)
    {
        _sounds ??= Files.List().Where(p => p.StartsWith(Audio.Synthesis.SoundLibrary.Folder, StringComparison.Ordinal)).ToHashSet(StringComparer.Ordinal);
        return ContentNames.IsWellFormed(sound) && _sounds.Contains(Audio.Synthesis.SoundLibrary.Folder + sound + ".json");
    }

    /// <summary>
    /// False, after reporting it at <paramref name="site"/> of <paramref name="reader"/>'s file, when the
    /// content name <paramref name="name"/> ("levels/level_1") would lead out of the content folder;
    /// every loader asks before it opens what content names.
    /// </summary>
    internal bool IsInside(string name, ContentValueReader reader, ValueSite site, int line)
    {
        if (ContentNames.Outside(Files, name, ".json") is not { } outside)
        {
            return true;
        }

        var error = new ContentError(reader.File, line, site.Path, site.Field, ContentNames.Message(outside));
        reader.Errors.Add(error);
        _refused.Add(error);
        return false;
    }

    /// <summary>
    /// The error of a listed file itself leading out of the folder through a link (also kept in
    /// <see cref="Refused"/>), else null.
    /// </summary>
    internal ContentError? RefuseOutside(string relativePath, string file)
    {
        if (ContentNames.Outside(Files, relativePath) is not { } outside)
        {
            return null;
        }

        var error = new ContentError(file, 1, "", "", ContentNames.Message(outside));
        _refused.Add(error);
        return error;
    }

    /// <summary>The parsed document and built roots of <paramref name="name"/>, building it once; <paramref name="building"/> holds the templates being built around it.</summary>
    internal (ContentDocument? Doc, IReadOnlyList<ContentError> Errors, bool Missing) Document(string name, HashSet<string> building)
    {
        var e = Load(name, building);
        return (e.Doc, e.AllErrors, e.Missing);
    }

    private Entry Load(string name, HashSet<string> building)
    {
        if (_entries.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var file = Label(name);
        var entry = new Entry { IsScene = name.StartsWith("scenes/", StringComparison.Ordinal) };
        _entries[name] = entry;
        try
        {
            if (RefuseOutside(name + ".json", file) is { } outside)
            {
                entry.AllErrors.Add(outside);
                return entry;
            }

            var bytes = Files.Read(name + ".json");
            if (bytes is null)
            {
                entry.Missing = true;
                entry.AllErrors.Add(new ContentError(file, 1, "", "", "expected a content file, found none"));
                return entry;
            }

            var node = ContentJson.Parse(bytes, file, entry.AllErrors);
            if (node is null)
            {
                return entry;
            }

            var values = new ContentValueReader(file, entry.AllErrors);
            entry.Doc = new ContentDocumentReader(values, Registry, Project.LayerNames).Read(node, entry.IsScene);
            if (entry.Doc is not null)
            {
                building.Add(name);
                entry.Roots = new TemplateBuilder(this, entry.AllErrors, building).Build(entry.Doc);
                building.Remove(name);
                foreach (var root in entry.Roots)
                {
                    Runtime.CopyPlan.Prepare(root);
                }
            }

            // Schema problems are found before build problems; report them in file order.
            var sorted = entry.AllErrors.OrderBy(e => e.Line).ToList();
            entry.AllErrors.Clear();
            entry.AllErrors.AddRange(sorted);
        }
        catch (Exception ex)
        {
            entry.AllErrors.Add(new ContentError(file, 1, "", "", "expected loadable content, found the loader failed: " + ex.GetBaseException().Message));
            entry.Roots = [];
        }

        return entry;
    }

    private void LoadProject()
    {
        if (_projectErrors is not null)
        {
            return;
        }

        _projectErrors = [];
        _project = ContentProject.Default;
        try
        {
            var bytes = Files.Read(ProjectFile);
            _hasProjectFile = bytes is not null;
            var file = Files.Label + "/" + ProjectFile;
            var node = bytes is null ? null : ContentJson.Parse(bytes, file, _projectErrors);
            if (node is not null)
            {
                _project = ContentProjectReader.Read(node, new ContentValueReader(file, _projectErrors)) ?? ContentProject.Default;
            }
        }
        catch (Exception ex)
        {
            _projectErrors.Add(new ContentError(Files.Label + "/" + ProjectFile, 1, "", "", "expected a loadable project, found the loader failed: " + ex.GetBaseException().Message));
        }
    }

    private sealed class Entry
    {
        public bool IsScene { get; init; }

        public bool Missing { get; set; }

        public ContentDocument? Doc { get; set; }

        public List<GameObject> Roots { get; set; } = [];

        public List<ContentError> AllErrors { get; } = [];

        public ContentTemplate? Template { get; set; }

        public ContentScene? Scene { get; set; }
    }
}
