/*
 * Turns a parsed node tree into object entries, checking its structure on the way. Read starts at
 * a scene's list or a template's single root, and ReadObject and ReadChildren then call each other
 * down the hierarchy, with components and overrides read at each object. Component type names
 * become real types through the registry, while field values stay as nodes. Mistakes are recorded
 * in the shared ContentValueReader and reading goes on with the bad part dropped or replaced, so
 * one pass can report many. A returned document is thus no sign of success: the recorded errors
 * decide that.
 */
using System.Numerics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Reads the object schema of a content file into a <see cref="ContentDocument"/>. A scene file is
/// <c>{ "objects": [ ... ] }</c>; a template file is its root object. An object is
/// <c>{ "name", "active", "layer", "transform": { "position", "rotation", "scale" }, "components": [ { "type", "enabled", "fields" } ],
/// "children": [ ... ], "instance": "levels/door", "overrides": [ { "target", "component", "active", "fields", "transform", "children" } ] }</c>.
/// </summary>
internal sealed class ContentDocumentReader(ContentValueReader values, ComponentTypeRegistry registry, IReadOnlyList<string> layers)
{
    /// <summary>
    /// These lists are both the set of accepted keys and the text of the unknown-key message, so a
    /// new key must be added here as well as where it is read.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "layer", "transform", "components", "children", "instance", "overrides"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] OverrideKeys = ["target", "component", "active", "fields", "transform", "children"];

    public ContentDocument? Read(ContentNode root, bool expectScene)
    {
        var roots = new List<ObjectEntry>();
        if (expectScene)
        {
            if (root.Kind != ContentNodeKind.Object || root.Get("objects") is not { Kind: ContentNodeKind.Array } list)
            {
                // Without an objects list there is nothing to go on with, so this is the one case
                // that returns null. A template whose root is no object still returns a document,
                // with no roots.
                values.Fail(new ValueSite("", ""), root, "a scene: an object with an \"objects\" list");
                return null;
            }

            CheckKeys(root, ["objects"], new ValueSite("", ""));
            // The empty parent path makes root paths start with a single slash, as in /Level1.
            ReadChildren(list, "", roots, new ValueSite("", "objects"));
        }
        else if (ReadObject(root, "") is { } single)
        {
            roots.Add(single);
        }

        return new ContentDocument(values.File, expectScene, roots);
    }

    private ObjectEntry? ReadObject(ContentNode node, string parentPath)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            values.Fail(new ValueSite(parentPath, ""), node, "an object");
            return null;
        }

        var nameNode = node.Get("name");
        // A slash is refused because names are joined with slashes into paths; a name holding one
        // could not be told from two levels.
        var name = nameNode is { Kind: ContentNodeKind.String, Text.Length: > 0 } && !nameNode.Text.Contains('/') ? nameNode.Text : null;
        if (name is null)
        {
            values.Fail(new ValueSite(parentPath, "name"), nameNode ?? node, "a name without '/'");
        }

        // The placeholder keeps a nameless object readable, so mistakes inside it are still
        // reported, under a path such as /Level1/?.
        var path = parentPath + "/" + (name ?? "?");
        var site = new ValueSite(path, "");
        CheckKeys(node, ObjectKeys, site);
        var transform = node.Get("transform");
        if (transform is not null && transform.Kind != ContentNodeKind.Object)
        {
            values.Fail(site with { Field = "transform" }, transform, "an object with position, rotation, scale");
            // Dropping the bad node makes the three vector reads below see nothing, so the mistake
            // is reported once and not again for each part.
            transform = null;
        }
        else if (transform is not null)
        {
            CheckKeys(transform, TransformKeys, site with { Field = "transform" });
        }

        var instance = node.Get("instance");
        // Settings that are missing or invalid stay null, which keeps "not written" apart from a
        // written false or zero.
        var definition = new ObjectEntry
        {
            Name = name ?? "?",
            Path = path,
            Line = node.Line,
            Active = ReadBool(node.Get("active"), site with { Field = "active" }),
            Layer = ReadLayer(node.Get("layer"), site with { Field = "layer" }),
            Position = ReadVector(transform?.Get("position"), site with { Field = "transform.position" }),
            Rotation = ReadVector(transform?.Get("rotation"), site with { Field = "transform.rotation" }),
            Scale = ReadVector(transform?.Get("scale"), site with { Field = "transform.scale" }),
            Instance = instance is null ? null
                : instance.Kind == ContentNodeKind.String && instance.Text!.Length > 0 ? instance.Text
                : Invalid<string>(site with { Field = "instance" }, instance, "a template name (\"effects/sparkle\")"),
        };

        if (ListOf(node.Get("components"), site with { Field = "components" }) is { } components)
        {
            for (var i = 0; i < components.Items.Count; i++)
            {
                // The index in the field name is the position in the file, so it stays right even
                // when earlier components were dropped.
                if (ReadComponent(components.Items[i], path, $"components[{i}]") is { } component)
                {
                    definition.Components.Add(component);
                }
            }
        }

        if (ListOf(node.Get("children"), site with { Field = "children" }) is { } children)
        {
            ReadChildren(children, path, definition.Children, site with { Field = "children" });
        }

        if (ListOf(node.Get("overrides"), site with { Field = "overrides" }) is { } overrides)
        {
            if (definition.Instance is null)
            {
                // The overrides are still read after this error, so that their own mistakes show
                // up in the same pass.
                values.Fail(site with { Field = "overrides" }, overrides, "overrides only on an object with an \"instance\"");
            }

            for (var i = 0; i < overrides.Items.Count; i++)
            {
                if (ReadOverride(overrides.Items[i], site with { Field = $"overrides[{i}]" }) is { } read)
                {
                    definition.Overrides.Add(read);
                }
            }
        }

        return definition;
    }

    private void ReadChildren(ContentNode list, string parentPath, List<ObjectEntry> into, ValueSite site)
    {
        // The set covers one list, so the same name may appear again under another parent.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            if (ReadObject(item, parentPath) is not { } child)
            {
                continue;
            }

            // Nameless objects share the placeholder and have already been reported, so they are
            // not compared; otherwise two of them would also count as duplicates.
            if (child.Name != "?" && !seen.Add(child.Name))
            {
                values.Error(site, item.Line,
                    $"expected names unique among siblings, found a second \"{child.Name}\"");
                // The first object of a name is kept and later ones are left out, which keeps each
                // named path within the list unique.
                continue;
            }

            into.Add(child);
        }
    }

    private ComponentEntry? ReadComponent(ContentNode node, string path, string field)
    {
        var site = new ValueSite(path, field);
        if (node.Kind != ContentNodeKind.Object)
        {
            values.Fail(site, node, "a component: an object with \"type\"");
            return null;
        }

        CheckKeys(node, ComponentKeys, site);
        // When the type is missing, the component node itself is passed. It is an object and not a
        // string, so ReadType fails and the error lands on the component's line.
        var type = ReadType(node.Get("type") ?? node, site with { Field = field + ".type" });
        if (type is null)
        {
            return null;
        }

        var fields = node.Get("fields");
        if (fields is not null && fields.Kind != ContentNodeKind.Object)
        {
            // Once the type is known, errors name it in the path, as in /Level1/Key/BoxCollider,
            // which says more than an index in the list.
            values.Fail(new ValueSite(path + "/" + type.Name, "fields"), fields, "an object of fields");
            // The component is kept without its fields, so its type and enabled flag are still
            // read.
            fields = null;
        }

        return new ComponentEntry(type, node.Line, ReadBool(node.Get("enabled"), new ValueSite(path + "/" + type.Name, "enabled")), fields);
    }

    private OverrideEntry? ReadOverride(ContentNode node, ValueSite site)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            values.Fail(site, node, "an override: an object with \"target\"");
            return null;
        }

        CheckKeys(node, OverrideKeys, site);
        var target = node.Get("target");
        // A missing target means the instance root, and slashes at the ends are dropped:
        // /Handle/Grip/ becomes Handle/Grip. A target of the wrong kind gives null, which must
        // stay distinct from the root.
        var targetPath = target is null ? "" : target.Kind == ContentNodeKind.String ? target.Text!.Trim('/')
            : Invalid<string>(site with { Field = site.Field + ".target" }, target, "a path below the instance (\"Handle/Grip\")");
        if (targetPath is null)
        {
            return null;
        }

        var componentNode = node.Get("component");
        var component = componentNode is null ? null : ReadType(componentNode, site with { Field = site.Field + ".component" });
        var fields = node.Get("fields");
        // Fields need a component type to be written into, so fields without a usable one reject
        // the whole override.
        if (fields is not null && (fields.Kind != ContentNodeKind.Object || component is null))
        {
            values.Fail(site with { Field = site.Field + ".fields" }, fields, component is null ? "fields with a \"component\"" : "an object of fields");
            return null;
        }

        var transform = node.Get("transform");
        if (transform is not null && transform.Kind != ContentNodeKind.Object)
        {
            values.Fail(site with { Field = site.Field + ".transform" }, transform, "an object with position, rotation, scale");
            transform = null;
        }
        else if (transform is not null)
        {
            CheckKeys(transform, TransformKeys, site with { Field = site.Field + ".transform" });
        }

        // The transform parts are optional one by one: an override that writes only a position
        // leaves rotation and scale null.
        var entry = new OverrideEntry(targetPath, node.Line, component, ReadBool(node.Get("active"), site with { Field = site.Field + ".active" }), fields)
        {
            Position = ReadVector(transform?.Get("position"), site with { Field = site.Field + ".transform.position" }),
            Rotation = ReadVector(transform?.Get("rotation"), site with { Field = site.Field + ".transform.rotation" }),
            Scale = ReadVector(transform?.Get("scale"), site with { Field = site.Field + ".transform.scale" }),
        };
        if (ListOf(node.Get("children"), site with { Field = site.Field + ".children" }) is { } children)
        {
            // Added children get the path they will have inside the instance: target Handle/Grip
            // on /Level1/Door gives a child Ring the path /Level1/Door/Handle/Grip/Ring.
            var parentPath = targetPath.Length == 0 ? site.Path : site.Path + "/" + targetPath;
            ReadChildren(children, parentPath, entry.Children, site with { Field = site.Field + ".children" });
        }

        return entry;
    }

    private Type? ReadType(ContentNode node, ValueSite site)
    {
        if (node.Kind != ContentNodeKind.String)
        {
            return Invalid<Type>(site, node, "a component type name");
        }

        // The registry puts object into the out type when it fails, so its result must be tested
        // before the type is used.
        if (!registry.TryResolve(node.Text!, out var type, out var problem))
        {
            values.Error(site, node.Line, problem);
            return null;
        }

        return type;
    }

    /// <summary>
    /// Reports unknown and repeated keys without stopping the read, so a misspelt optional key
    /// gives an error instead of being silently ignored.
    /// </summary>
    private void CheckKeys(ContentNode node, string[] allowed, ValueSite site)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in node.Properties)
        {
            // At the top of an object the field part is empty, and the key then stands alone
            // without a leading dot.
            var field = site.Field.Length == 0 ? p.Name : site.Field + "." + p.Name;
            if (!allowed.Contains(p.Name))
            {
                values.Error(site with { Field = field }, p.Line, $"expected one of {string.Join(", ", allowed)}, found unknown key \"{p.Name}\"");
            }
            else if (!seen.Add(p.Name))
            {
                values.Error(site with { Field = field }, p.Line, $"expected \"{p.Name}\" written once, found it written again");
            }
        }
    }

    /// <summary>
    /// A missing list and one of the wrong kind both come back as null, and callers skip both; only
    /// the second records an error.
    /// </summary>
    private ContentNode? ListOf(ContentNode? node, ValueSite site) =>
        node is null ? null : node.Kind == ContentNodeKind.Array ? node : Invalid<ContentNode>(site, node, "a list");

    /// <summary>
    /// A written null is an error here; only leaving the key out means unset.
    /// </summary>
    private bool? ReadBool(ContentNode? node, ValueSite site) =>
        node is null ? null : node.Kind == ContentNodeKind.Bool ? node.Bool : InvalidValue<bool>(site, node, "true or false");

    private Vector3? ReadVector(ContentNode? node, ValueSite site) =>
        node is not null && values.TryReadFloats(node, 3, site, "a list of 3 numbers", out var f) ? new Vector3(f[0], f[1], f[2]) : null;

    /// <summary>
    /// Accepts a layer as a number or as a name, whose position in the project's list is its
    /// number: the name at index 5 gives 5.
    /// </summary>
    private int? ReadLayer(ContentNode? node, ValueSite site)
    {
        if (node is null)
        {
            return null;
        }

        // The floor test refuses fractions before the cast would cut them off, so 2.5 is an error
        // and not layer 2.
        if (node.Kind == ContentNodeKind.Number && node.Number is >= 0 and <= 31 && node.Number == Math.Floor(node.Number))
        {
            return (int)node.Number;
        }

        // An empty name is not looked up, so it cannot match a blank entry in the list.
        var index = node.Kind == ContentNodeKind.String && node.Text!.Length > 0 ? IndexOf(layers, node.Text) : -1;
        return index >= 0 ? index : InvalidValue<int>(site, node, "a layer name from the project or a number from 0 to 31");
    }

    /// <summary>
    /// Compares names exactly, with case, and returns the first match or -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<string> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    private T? Invalid<T>(ValueSite site, ContentNode node, string expected)
        where T : class
    {
        values.Fail(site, node, expected);
        return null;
    }

    /// <summary>
    /// A separate twin of Invalid is needed because T? is a Nullable for structs but a plain
    /// reference for classes, and one generic method cannot return null as both.
    /// </summary>
    private T? InvalidValue<T>(ValueSite site, ContentNode node, string expected)
        where T : struct
    {
        values.Fail(site, node, expected);
        return null;
    }
}
