/*
 * Turns content nodes into the few value types that have a written form of their own. TryRead
 * picks a branch by the declared type and delegates to the colour, animation or binding reader; a
 * type it does not know is left to the caller. Problems are reported through the
 * ContentValueReader at the site of the offending part, so the helpers return only success or
 * null. A binding is checked in steps, shape first, then component type, then operation, and its
 * target path goes back to the reader with a callback that fills it in.
 */
using System.Globalization;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content.Animations;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Values with their own content form: colours (<c>[r, g, b(, a)]</c> with channels 0 to 1, or
/// <c>"#RRGGBB(AA)"</c>), event bindings and lists of them. A binding's component type and
/// operation are checked at once; its target once the file's objects exist.
/// </summary>
internal sealed class ContentCustomValues(ComponentTypeRegistry registry) : ICustomValueReader
{
    private static readonly string[] BindingKeys = ["target", "component", "operation", "argument"];

    /// <summary>Where clip and controller names are loaded from; null reads every such name as an error.</summary>
    public AnimationAssets? Animations { get; init; }

    /// <summary>
    /// The return value says only that the type belongs here; whether the node was good is in ok. A
    /// bad colour therefore returns true with ok false, its error already reported.
    /// </summary>
    public bool TryRead(ContentValueReader reader, ContentNode node, Type type, ValueSite site, object? current,
        Action<object?> assignLater, bool insideValueType, out object? value, out bool ok)
    {
        value = null;
        ok = false;
        if (type == typeof(Color))
        {
            ok = TryReadColor(reader, node, site, out var color);
            value = color;
            return true;
        }

        if (type == typeof(AnimatorController) || type == typeof(AnimationClip))
        {
            ok = TryReadAnimation(reader, node, type, site, out value);
            return true;
        }

        if (type == typeof(EventBindingList))
        {
            // A null node is refused here, unlike for a single binding; an empty array gives an
            // empty list.
            if (node.Kind != ContentNodeKind.Array)
            {
                reader.Fail(site, node, "a list of event bindings");
                return true;
            }

            var list = new EventBindingList();
            ok = true;
            // A bad item does not stop the loop, so the errors of later items are reported in the
            // same pass. One failure keeps ok false, though the list still holds the bindings that
            // were read.
            for (var i = 0; i < node.Items.Count; i++)
            {
                var binding = ReadBinding(reader, node.Items[i], site with { Field = $"{site.Field}[{i}]" });
                ok &= binding is not null;
                if (binding is not null)
                {
                    list.Bindings.Add(binding);
                }
            }

            value = list;
            return true;
        }

        if (type == typeof(EventBinding))
        {
            // ReadBinding returns null only on failure, so a written null has to be told apart by
            // its node kind: it is a valid "no binding".
            value = node.Kind == ContentNodeKind.Null ? null : ReadBinding(reader, node, site);
            ok = node.Kind == ContentNodeKind.Null || value is not null;
            return true;
        }

        return false;
    }

    private bool TryReadAnimation(ContentValueReader reader, ContentNode node, Type type, ValueSite site, out object? value)
    {
        value = null;
        var kind = type == typeof(AnimationClip) ? "clip" : "controller";
        if (node.Kind == ContentNodeKind.Null)
        {
            return true;
        }

        if (node.Kind != ContentNodeKind.String || Animations is null)
        {
            return reader.Fail(site, node, $"the name of a {kind} file (\"animations/officer\")");
        }

        if (!Animations.IsInside(node.Text!, reader, site, node.Line))
        {
            return false;
        }

        var loaded = Animations.Load(node.Text!);
        // A file that loaded without an asset passes this check and yields a null value that
        // counts as read. Only a missing file, or an asset of the other kind such as a controller
        // named where a clip is wanted, is an error at this site.
        if (loaded is null || (loaded.Asset is not null && !type.IsInstanceOfType(loaded.Asset)))
        {
            reader.Error(site, node.Line, $"expected the name of a {kind} file under animations/, found \"{node.Text}\", {(loaded is null ? "no such file" : "not a " + kind)}");
            return false;
        }

        if (!loaded.IsValid)
        {
            Animations.NoteLeftOut(loaded);
        }

        value = loaded.Asset;
        return true;
    }

    private EventBinding? ReadBinding(ContentValueReader reader, ContentNode node, ValueSite site)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            reader.Fail(site, node, "an event binding: an object with target, component, operation");
            return null;
        }

        // Errors are counted from here because an unknown key or a bad argument leaves no other
        // trace: Invalid returns null, just as an absent argument does. Comparing the count after
        // all keys are read lets one pass report several mistakes before the binding is dropped.
        var before = reader.Errors.Count;
        foreach (var p in node.Properties)
        {
            if (!BindingKeys.Contains(p.Name))
            {
                reader.Error(site with { Field = site.Field + "." + p.Name }, p.Line,
                    $"expected one of {string.Join(", ", BindingKeys)}, found unknown key \"{p.Name}\"");
            }
        }

        var target = node.Get("target");
        var typeName = RequiredString(reader, node, "component", site);
        var operation = RequiredString(reader, node, "operation", site);
        var argNode = node.Get("argument");
        // The argument stays text whatever its JSON kind, since the operation's parameter type is
        // unknown until Resolve gets it below.
        string? argument = argNode?.Kind switch
        {
            null or ContentNodeKind.Null => null,
            ContentNodeKind.String or ContentNodeKind.Number => argNode.Text,
            ContentNodeKind.Bool => argNode.Bool ? "true" : "false",
            _ => Invalid(reader, site with { Field = site.Field + ".argument" }, argNode, "a number, true/false or a string"),
        };
        if (target is null || target.Kind != ContentNodeKind.String)
        {
            // With no target node to point at, the error takes the binding's own line.
            reader.Fail(site with { Field = site.Field + ".target" }, target ?? node, "a path to the target object");
        }

        if (typeName is null || operation is null || target?.Kind != ContentNodeKind.String || reader.Errors.Count != before)
        {
            return null;
        }

        // From here component and operation are known to be non-empty strings, which is why their
        // nodes can be fetched again without a null check.
        if (!registry.TryResolve(typeName, out var type, out var problem))
        {
            reader.Error(site with { Field = site.Field + ".component" }, node.Get("component")!.Line, problem);
            return null;
        }

        var op = BindableOperation.Resolve(type, operation, argument, out problem);
        if (op is null)
        {
            reader.Error(site with { Field = site.Field + ".operation" }, node.Get("operation")!.Line, problem);
            return null;
        }

        var binding = new EventBinding { ComponentType = typeName, Operation = operation, Argument = argument };
        binding.Prime(op);
        var targetSite = site with { Field = site.Field + ".target" };
        // The path is read as a value of the component's type, so the callback receives that
        // component and keeps its GameObject. The binding is returned regardless of this read's
        // result, and Target stays unset until the callback runs.
        reader.TryRead(target, type, null, targetSite, null, v => binding.Target = ((Component)v!).GameObject, false, out _);
        return binding;
    }

    /// <summary>
    /// Absent, of the wrong kind and empty all count as missing.
    /// </summary>
    private static string? RequiredString(ContentValueReader reader, ContentNode node, string key, ValueSite site)
    {
        var v = node.Get(key);
        if (v is { Kind: ContentNodeKind.String, Text.Length: > 0 })
        {
            return v.Text;
        }

        reader.Fail(site with { Field = site.Field + "." + key }, v ?? node, key == "component" ? "a component type name" : "an operation name");
        return null;
    }

    private static string? Invalid(ContentValueReader reader, ValueSite site, ContentNode node, string expected)
    {
        reader.Fail(site, node, expected);
        return null;
    }

    internal static bool TryReadColor(ContentValueReader reader, ContentNode node, ValueSite site, out Color color)
    {
        color = default;
        const string Expected = "a colour: [r, g, b] or [r, g, b, a] from 0 to 1, or \"#RRGGBB\" / \"#RRGGBBAA\"";
        if (node.Kind == ContentNodeKind.String)
        {
            var hex = node.Text!;
            // The length includes the '#', leaving six or eight digits, which always fit a uint.
            // AllowHexSpecifier alone admits no sign or spaces.
            if (hex.Length is 7 or 9 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (hex.Length == 7)
                {
                    // Moves RGB up a byte and adds full alpha so both forms unpack alike:
                    // "#FF8000" becomes 0xFF8000FF, giving 1, about 0.502, 0 and 1.
                    rgba = (rgba << 8) | 0xFF;
                }

                color = new Color((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
                return true;
            }

            return reader.Fail(site, node, Expected);
        }

        // Anything but an array, null included, counts as zero channels and fails the same check.
        var count = node.Kind == ContentNodeKind.Array ? node.Items.Count : 0;
        if (count is not (3 or 4))
        {
            return reader.Fail(site, node, Expected);
        }

        if (!reader.TryReadFloats(node, count, site, Expected, out var f))
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            // Values are refused, not clamped: 1.2 as the second channel of "tint" is reported at
            // "tint[1]", and checking stops there.
            if (f[i] is < 0 or > 1)
            {
                return reader.Fail(site with { Field = $"{site.Field}[{i}]" }, node.Items[i], "a channel from 0 to 1");
            }
        }

        color = new Color(f[0], f[1], f[2], count == 4 ? f[3] : 1f);
        return true;
    }
}
