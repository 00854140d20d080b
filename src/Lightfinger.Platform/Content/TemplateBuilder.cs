/*
 * Builds the object tree of one content document in two phases. Build runs BuildObject over the
 * roots; it recurses through children and calls BuildInstance for an entry that instances another
 * file, which calls BuildObject again with that file's own reader and scope. References found on
 * the way are only queued, and Build resolves them after the last root, since one may point to an
 * object built later. Nested builds share the error list, the object count and the _building set,
 * which stops templates that contain themselves.
 */
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Turns a parsed document into template objects: creates each object, sets its transform, adds its
/// components and writes their fields, builds template instances from their own (valid) documents
/// with the written overrides, and resolves references once the whole file exists.
/// </summary>
internal sealed class TemplateBuilder
{
    private readonly ContentLibrary _library;
    private readonly List<ContentError> _errors;
    private readonly ContentReferences _references = new();
    /// <summary>
    /// Names of the templates now being built; meeting one again is a cycle. This is the caller's
    /// own set, not a copy.
    /// </summary>
    private readonly HashSet<string> _building;
    /// <summary>
    /// Counts down over the whole build, nested instances included, and is not reset between calls
    /// of Build.
    /// </summary>
    private int _objectsLeft = MaxObjects;

    /// <summary>
    /// The most objects one file may build, those of the templates it instances (and theirs) included:
    /// a few files instancing each other a hundred times over would otherwise ask for millions.
    /// The game's largest file builds a few hundred.
    /// </summary>
    public const int MaxObjects = 20_000;

    /// <summary>
    /// Build does not add its own document's name to the building set, so the caller must have put
    /// it there for a reference back to that file to count as a cycle.
    /// </summary>
    public TemplateBuilder(ContentLibrary library, List<ContentError> errors, HashSet<string> building)
    {
        _library = library;
        _errors = errors;
        _building = building;
    }

    /// <summary>Builds every root of <paramref name="doc"/>; the roots are returned even when errors were found.</summary>
    public List<GameObject> Build(ContentDocument doc)
    {
        var reader = ReaderFor(doc.File, out var scope);
        var roots = new List<GameObject>();
        foreach (var definition in doc.Roots)
        {
            var root = BuildObject(definition, null, reader, scope);
            if (root is not null)
            {
                scope.AddRoot(definition.Name, root);
                roots.Add(root);
            }
        }

        // Nested instances queue into the same list, so this one call resolves theirs too; their
        // names have left _building by now.
        _references.ResolveAll(ResolveTemplateReference);
        return roots;
    }

    /// <summary>A reference to another file's template: its root, or null (and true) when that template is broken and left out.</summary>
    private bool ResolveTemplateReference(PendingReference r, out GameObject? root)
    {
        root = null;
        var name = r.Path;
        if (_building.Contains(name))
        {
            r.Reader.Error(r.Site, r.Site.Line, $"expected a template that does not refer back to this file, found \"{name}\" in a cycle");
            return false;
        }

        if (!_library.IsInside(name, r.Reader, r.Site, r.Site.Line))
        {
            return false;
        }

        if (r.Site.LoadWhenUsed && r.Type == typeof(GameObject) && _library.StandIn(name) is { } standIn)
        {
            root = standIn;
            return true;
        }

        var (doc, _, missing) = _library.Document(name, _building);
        if (missing || doc is { IsScene: true })
        {
            r.Reader.Error(r.Site, r.Site.Line, $"expected a template name (\"levels/level_1\") or a path in this file (\"/Root/Child\"), found \"{name}\", {(missing ? "no such file" : "a scene")}");
            return false;
        }

        var template = _library.LoadTemplate(name);
        // A broken template is no error of the field: the result is true with a null root. As this
        // comes before the type check, a component-typed reference to a broken template gets no
        // type error either.
        if (!template.IsValid)
        {
            _library.NoteLeftOut(template);
            return true;
        }

        if (r.Type != typeof(GameObject))
        {
            r.Reader.Error(r.Site, r.Site.Line, $"expected a path in this file for a {r.Type.Name}, found the template name \"{name}\"");
            return false;
        }

        root = template.Root;
        return true;
    }

    /// <summary>
    /// Pairs a reader with a scope for one file. Each reference is queued with both, so a path
    /// written in a nested template is later looked up among that instance's own objects.
    /// </summary>
    private ContentValueReader ReaderFor(string file, out ReferenceScope scope)
    {
        // A lambda cannot capture an out parameter, hence the local copy.
        var s = new ReferenceScope();
        scope = s;
        ContentValueReader? reader = null;
        reader = new ContentValueReader(file, _errors)
        {
            IsReference = ContentReferences.IsReference,
            Custom = _library.CustomValues,
            SoundExists = _library.SoundExists,
            TextFit = _library.TextFit,
            ReferenceFound = (site, path, type, assign) => _references.Add(new PendingReference(reader!, s, site, path, type, assign)),
        };
        return reader;
    }

    /// <summary>
    /// Builds one entry with everything below it, or returns null when it is left out. The order
    /// matters: template content first, then this entry's own values, components and children, and
    /// overrides last, so that they can reach all of it.
    /// </summary>
    private GameObject? BuildObject(ObjectEntry definition, GameObject? parent, ContentValueReader reader, ReferenceScope scope)
    {
        // The 20,000th call leaves 0, the next makes -1 and reports, and later ones return null
        // silently, so the limit gives one error. An instance entry takes one and its template's
        // root another: a template of 3 objects costs 4.
        if (--_objectsLeft < 0)
        {
            if (_objectsLeft == -1)
            {
                reader.Error(new ValueSite(definition.Path, ""), definition.Line, $"expected at most {MaxObjects} objects built from one file (instances included), found more");
            }

            return null;
        }

        GameObject obj;
        if (definition.Instance is not null)
        {
            var instance = BuildInstance(definition, parent, reader);
            if (instance is null)
            {
                return null;
            }

            obj = instance;
            obj.Name = definition.Name;
        }
        else
        {
            obj = parent is null ? GameObject.CreateTemplate(definition.Name) : parent.CreateChild(definition.Name);
        }

        if (definition.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        var t = obj.Transform;
        // A value not written keeps what is there, so an instance that writes only a position
        // keeps its template's rotation and scale.
        t.LocalPosition = definition.Position ?? t.LocalPosition;
        t.LocalRotation = definition.Rotation is { } r ? Rotations.FromEuler(r) : t.LocalRotation;
        t.LocalScale = definition.Scale ?? t.LocalScale;
        if (definition.Active is { } active)
        {
            obj.SetActive(active);
        }

        foreach (var c in definition.Components)
        {
            AddComponent(obj, c, definition.Path, reader);
        }

        foreach (var child in definition.Children)
        {
            // Looks at the live object, not the definition, so a clash with a child brought in by
            // the instance is caught too. The second child is skipped with its subtree.
            if (obj.Transform.Find(child.Name) is not null)
            {
                reader.Error(new ValueSite(definition.Path, "children"), child.Line, $"expected names unique among siblings, found a second \"{child.Name}\"");
                continue;
            }

            BuildObject(child, obj, reader, scope);
        }

        foreach (var o in definition.Overrides)
        {
            ApplyOverride(obj, definition, o, reader, scope);
        }

        return obj;
    }

    private GameObject? BuildInstance(ObjectEntry definition, GameObject? parent, ContentValueReader reader)
    {
        var site = new ValueSite(definition.Path, "instance");
        var name = definition.Instance!;
        if (_building.Contains(name))
        {
            reader.Error(site, definition.Line, $"expected a template that does not contain itself, found \"{name}\" instanced inside itself");
            return null;
        }

        if (!_library.IsInside(name, reader, site, definition.Line))
        {
            return null;
        }

        var (doc, errors, missing) = _library.Document(name, _building);
        if (doc is null || errors.Count > 0 || doc.IsScene)
        {
            // The last case reads errors[0], so it relies on the library giving at least one error
            // when it returns no document for a file that exists.
            var why = missing ? "no such template file"
                : doc is { IsScene: true } ? "a scene, not a template"
                : $"{errors.Count} error(s), first: {errors[0]}";
            reader.Error(site, definition.Line, $"expected a valid template, found \"{name}\" with {why}");
            return null;
        }

        // Held only during this build and removed even on an exception, so siblings may instance
        // the same template while A holding B holding A is refused.
        _building.Add(name);
        try
        {
            // The instanced template is valid on its own, so its build adds no errors here.
            var nestedReader = ReaderFor(doc.File, out var nestedScope);
            var root = BuildObject(doc.Roots[0], parent, nestedReader, nestedScope);
            if (root is not null)
            {
                // Uses the name from the template's own file, because the caller renames the
                // object afterwards. A root Guard instanced as Guard2 is still registered as Guard
                // for paths written in the template.
                nestedScope.AddRoot(doc.Roots[0].Name, root);
            }

            return root;
        }
        finally
        {
            _building.Remove(name);
        }
    }

    private static void AddComponent(GameObject obj, ComponentEntry c, string objectPath, ContentValueReader reader)
    {
        Component component;
        try
        {
            component = obj.AddComponent(c.Type);
        }
        catch (Exception e)
        {
            // The object stays, without this component, and the build goes on. GetBaseException
            // digs out the innermost cause of a wrapped exception.
            reader.Error(new ValueSite(objectPath, "components"), c.Line,
                $"expected a component {c.Type.Name} can be created, found its creation failed: {e.GetBaseException().Message}");
            return;
        }

        if (c.Enabled is { } enabled)
        {
            component.Enabled = enabled;
        }

        if (c.Fields is not null)
        {
            reader.ReadMembers(component, c.Fields, objectPath + "/" + c.Type.Name, "");
        }
    }

    /// <summary>
    /// Reads with the reader of the file that writes the override, so reference paths in it belong
    /// to that file and not to the template.
    /// </summary>
    private void ApplyOverride(GameObject instance, ObjectEntry definition, OverrideEntry o, ContentValueReader reader, ReferenceScope scope)
    {
        // An empty target means the instance's root; "Eye/Lens" adds "/Eye/Lens" to the entry's
        // path in errors.
        var targetPath = definition.Path + (o.Target.Length > 0 ? "/" + o.Target : "");
        var target = o.Target.Length == 0 ? instance : instance.Transform.Find(o.Target)?.GameObject;
        if (target is null)
        {
            reader.Error(new ValueSite(definition.Path, "overrides.target"), o.Line, $"expected an object inside the instance, found no \"{o.Target}\"");
            return;
        }

        if (o.Active is { } active)
        {
            target.SetActive(active);
        }

        var t = target.Transform;
        t.LocalPosition = o.Position ?? t.LocalPosition;
        t.LocalRotation = o.Rotation is { } r ? Rotations.FromEuler(r) : t.LocalRotation;
        t.LocalScale = o.Scale ?? t.LocalScale;
        foreach (var child in o.Children)
        {
            if (t.Find(child.Name) is not null)
            {
                reader.Error(new ValueSite(targetPath, "overrides.children"), child.Line, $"expected names unique among siblings, found a second \"{child.Name}\"");
                continue;
            }

            BuildObject(child, target, reader, scope);
        }

        if (o.Component is null || o.Fields is null)
        {
            return;
        }

        // Finds a component already on the target, from the template or from the entry's own
        // components; an override adds none.
        var component = target.GetComponent(o.Component);
        if (component is null)
        {
            reader.Error(new ValueSite(targetPath, "overrides.component"), o.Line, $"expected a {o.Component.Name} on {targetPath}, found none");
            return;
        }

        reader.ReadMembers(component, o.Fields, targetPath + "/" + o.Component.Name, "");
    }
}
