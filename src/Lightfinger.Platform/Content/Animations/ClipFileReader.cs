/*
 * Builds an AnimationClip from the parsed tree of a clip file, or returns null when anything in it
 * is wrong. Read takes the clip length first, because key and event times are checked against it,
 * then ReadAll passes the list entries to ReadTrack and ReadEvent. Those two report a problem and
 * return null for the entry, so one pass can report several problems. The values reader is shared
 * by the whole class and collects the errors; Read compares its error count before and after to
 * decide whether a clip is built.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.Content.Animations;

/// <summary>
/// Reads a clip file: <c>{ "kind": "clip", "length", "loop", "tracks": [ { "path", "property", "index",
/// "name", "interpolation", "keys": [ [time, value(, interpolation)] ] } ], "events": [ { "time",
/// "component", "operation", "argument" } ] }</c>. Every problem is one error; a clip with errors is not built.
/// </summary>
internal sealed class ClipFileReader(ContentValueReader values, ComponentTypeRegistry registry)
{
    /// <summary>
    /// Keys allowed at each level, handed to CheckKeys. A new key needs an entry here as well as
    /// code that reads it; "kind" is listed although nothing in this class reads it.
    /// </summary>
    private static readonly string[] ClipKeys = ["kind", "length", "loop", "tracks", "events"];
    private static readonly string[] TrackKeys = ["path", "property", "index", "name", "interpolation", "keys"];
    private static readonly string[] EventKeys = ["time", "component", "operation", "argument"];

    /// <summary>The most tracks or events one clip may have (the game's clips have at most a few dozen).</summary>
    public const int MaxTracks = 256;

    /// <summary>The most keys one track may have (the game's tracks have at most a few dozen).</summary>
    public const int MaxKeys = 1000;

    private readonly AnimationNodes _nodes = new(values);

    public AnimationClip? Read(string name, ContentNode root)
    {
        // The reader may already hold errors when Read is called, so only a change in the count
        // speaks against this clip.
        var before = values.Errors.Count;
        _nodes.CheckKeys(root, "", ClipKeys);
        var length = _nodes.Number(root, "length", "", 1f, 1e-4f, 3600f);
        var loop = _nodes.Bool(root, "loop", "", false);
        var tracks = new List<AnimationTrack>();
        var events = new List<AnimationEvent>();
        // Without a length there is no range to check times against, so tracks and events are
        // skipped and their problems show only once the length reads.
        if (length is { } len)
        {
            ReadAll(root, "tracks", len, tracks, ReadTrack);
            ReadAll(root, "events", len, events, ReadEvent);
        }

        if (values.Errors.Count != before || length is null || loop is null)
        {
            return null;
        }

        // Events may be written in any order, unlike keys, so they are put in time order here.
        // List.Sort is not stable: events at the same time may change places.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new AnimationClip(name, length.Value, loop.Value, tracks, events);
    }

    /// <summary>
    /// Runs one reader over a list and keeps what it could read. A null entry is skipped without
    /// ending the loop, so later entries are still checked. The class constraint makes T? a plain
    /// reference that can be null.
    /// </summary>
    private void ReadAll<T>(ContentNode root, string key, float length, List<T> into, Func<ContentNode, string, float, T?> read)
        where T : class
    {
        var items = _nodes.OptionalList(root, key, "", MaxTracks);
        for (var i = 0; i < (items?.Count ?? 0); i++)
        {
            if (read(items![i], $"{key}[{i}]", length) is { } item)
            {
                into.Add(item);
            }
        }
    }

    private AnimationTrack? ReadTrack(ContentNode node, string field, float length)
    {
        if (_nodes.Object(node, field, "a track: an object with path, property, keys") is null)
        {
            return null;
        }

        _nodes.CheckKeys(node, field, TrackKeys);
        // An absent path is valid and becomes "", while null means a path was written but could
        // not be read, which drops the track below.
        var path = node.Get("path") is null ? "" : _nodes.OptionalString(node, "path", field, "a bone path below the animator (\"Hips/Spine\")");
        var propertyName = _nodes.RequiredName(node, "property", field, "a property: position, rotation, scale, active, blendShape or color");
        TrackProperty? property = propertyName is null ? null : ParseProperty(propertyName);
        // A null property has two causes. Only an unknown name is reported here, since
        // RequiredName answers for a missing one, which keeps it to one error per problem.
        if (propertyName is not null && property is null)
        {
            values.Fail(AnimationNodes.Site(field + ".property"), node.Get("property")!, "one of position, rotation, scale, active, blendShape, color");
        }

        var index = _nodes.Number(node, "index", field, 0, 0, 1000);
        var color = _nodes.OptionalString(node, "name", field, "a material colour name (\"_BaseColor\")") ?? Material.MainColorNames[0];
        // The track's mode is the fallback for keys that give none. An unreadable mode also
        // becomes Linear so that the keys still get checked; its reported error already stops the
        // clip.
        var interpolation = ReadInterpolation(node.Get("interpolation"), field + ".interpolation") ?? KeyInterpolation.Linear;
        var keys = _nodes.OptionalList(node, "keys", field, MaxKeys);
        if (keys is { Count: 0 })
        {
            values.Fail(AnimationNodes.Site(field + ".keys"), node.Get("keys") ?? node, "at least one key [time, value]");
        }

        if (path is null || property is null || index is null || keys is null || keys.Count == 0)
        {
            return null;
        }

        var times = new float[keys.Count];
        var keyValues = new Vector4[keys.Count];
        var modes = new KeyInterpolation[keys.Count];
        var ok = true;
        for (var k = 0; k < keys.Count; k++)
        {
            // The &= does not short-circuit, so keys after a bad one are read and reported too.
            // The -1 lies below any allowed time, so the first key cannot fail the order check. A
            // key whose time could not be read leaves 0 in times, and the next key is then
            // compared with 0.
            ok &= ReadKey(keys[k], $"{field}.keys[{k}]", property.Value, length, interpolation, k == 0 ? -1 : times[k - 1],
                out times[k], out keyValues[k], out modes[k]);
        }

        // Slashes at the ends are dropped, so "/Hips/Spine/" and "Hips/Spine" give the same path.
        return ok ? new AnimationTrack(path.Trim('/'), property.Value, (int)index.Value, color, times, keyValues, modes) { Line = node.Line } : null;
    }

    private bool ReadKey(ContentNode node, string field, TrackProperty property, float length, KeyInterpolation fallback, float previous,
        out float time, out Vector4 value, out KeyInterpolation mode)
    {
        time = 0;
        value = default;
        mode = fallback;
        var site = AnimationNodes.Site(field);
        if (node.Kind != ContentNodeKind.Array || node.Items.Count is not (2 or 3))
        {
            return values.Fail(site, node, "a key: [time, value] or [time, value, \"linear\"|\"step\"|\"smooth\"]");
        }

        // The number comes back boxed, so the type asked for here and the cast below must stay the
        // same; unboxing to another type throws.
        if (!values.TryReadNumber(node.Items[0], typeof(float), null, site with { Field = field + "[0]" }, out var t))
        {
            return false;
        }

        time = (float)t!;
        if (time < 0 || time > length)
        {
            return values.Fail(site with { Field = field + "[0]" }, node.Items[0], $"a key time inside the clip, from 0 to {length}");
        }

        // Only an earlier time is refused: keys at 0, 0.5, 0.5 pass, while 0, 0.5, 0.4 fails at
        // the third.
        if (time < previous)
        {
            return values.Fail(site with { Field = field + "[0]" }, node.Items[0], $"key times in order, not before the previous key's {previous}");
        }

        if (node.Items.Count == 3)
        {
            var read = ReadInterpolation(node.Items[2], field + "[2]");
            if (read is null)
            {
                return false;
            }

            mode = read.Value;
        }

        return ReadValue(node.Items[1], site with { Field = field + "[1]" }, property, out value);
    }

    /// <summary>
    /// Packs a key's value into a Vector4 whose layout depends on the property: active and
    /// blendShape use X alone, color uses all four as R, G, B, A, and position and scale use X, Y,
    /// Z with W at 0. Whatever reads the track must unpack by the same property.
    /// </summary>
    private bool ReadValue(ContentNode node, ValueSite site, TrackProperty property, out Vector4 value)
    {
        value = default;
        switch (property)
        {
            case TrackProperty.Active:
                value = new Vector4(node.Bool ? 1 : 0, 0, 0, 0);
                // Fail runs only for a node that is not a bool, and its false result becomes this
                // method's result.
                return node.Kind == ContentNodeKind.Bool || values.Fail(site, node, "true or false");
            case TrackProperty.BlendShape:
                if (!values.TryReadNumber(node, typeof(float), new AllowedRangeAttribute(0, 100), site, out var w))
                {
                    return false;
                }

                value = new Vector4((float)w!, 0, 0, 0);
                return true;
            case TrackProperty.Color:
                if (!ContentCustomValues.TryReadColor(values, node, site, out var c))
                {
                    return false;
                }

                value = new Vector4(c.R, c.G, c.B, c.A);
                return true;
            default:
                var expected = property == TrackProperty.Rotation ? "Euler angles in degrees [x, y, z]" : "a list of 3 numbers";
                if (!values.TryReadFloats(node, 3, site, expected, out var f))
                {
                    return false;
                }

                var v = new Vector3(f[0], f[1], f[2]);
                // Rotations are written as Euler angles but stored converted, so all four
                // components carry data; a scale of [1, 2, 3] is stored as (1, 2, 3, 0).
                value = property == TrackProperty.Rotation ? AnimationValues.ToVector(Rotations.FromEuler(v)) : new Vector4(v, 0);
                return true;
        }
    }

    private AnimationEvent? ReadEvent(ContentNode node, string field, float length)
    {
        if (_nodes.Object(node, field, "an event: an object with time, component, operation") is null)
        {
            return null;
        }

        _nodes.CheckKeys(node, field, EventKeys);
        var time = _nodes.Number(node, "time", field, float.NaN);
        // NaN is the default passed for an absent time, which marks it as required. The constant
        // pattern matches NaN, where == would be false. A time that was written but unreadable is
        // null, passes both this test and the range test, and is caught further down.
        if (time is float.NaN)
        {
            values.Fail(AnimationNodes.Site(field + ".time"), node, "a time in seconds");
            return null;
        }

        if (time is < 0 || time > length)
        {
            values.Fail(AnimationNodes.Site(field + ".time"), node.Get("time")!, $"an event time inside the clip, from 0 to {length}");
            return null;
        }

        var typeName = _nodes.RequiredName(node, "component", field, "a component type name");
        var operation = _nodes.RequiredName(node, "operation", field, "an operation name");
        var argNode = node.Get("argument");
        string? argument = argNode?.Kind switch
        {
            null or ContentNodeKind.Null => null,
            ContentNodeKind.String or ContentNodeKind.Number => argNode.Text,
            ContentNodeKind.Bool => argNode.Bool ? "true" : "false",
            _ => null,
        };
        // Objects and arrays also became null in the switch above, so without this check they
        // would pass for an absent argument.
        if (argNode is { Kind: ContentNodeKind.Object or ContentNodeKind.Array })
        {
            values.Fail(AnimationNodes.Site(field + ".argument"), argNode, "a number, true/false or a string");
            return null;
        }

        if (time is null || typeName is null || operation is null)
        {
            return null;
        }

        if (!registry.TryResolve(typeName, out var type, out var problem))
        {
            values.Error(AnimationNodes.Site(field + ".component"), node.Get("component")!.Line, problem);
            return null;
        }

        // The resolved operation is thrown away; resolving only proves that the type has it and
        // accepts the argument. The event keeps the names as text.
        if (BindableOperation.Resolve(type, operation, argument, out problem) is null)
        {
            values.Error(AnimationNodes.Site(field + ".operation"), node.Get("operation")!.Line, problem);
            return null;
        }

        return new AnimationEvent(time.Value, typeName, operation, argument) { Line = node.Line };
    }

    /// <summary>
    /// Returns null both for an absent node, without an error, and for a bad one, after reporting
    /// it. ReadKey passes an existing node, so there null means failure.
    /// </summary>
    private KeyInterpolation? ReadInterpolation(ContentNode? node, string field)
    {
        if (node is null)
        {
            return null;
        }

        KeyInterpolation? mode = node.Text switch
        {
            "linear" => KeyInterpolation.Linear,
            "step" => KeyInterpolation.Step,
            "smooth" => KeyInterpolation.Smooth,
            _ => null,
        };
        if (node.Kind != ContentNodeKind.String || mode is null)
        {
            values.Fail(AnimationNodes.Site(field), node, "\"linear\", \"step\" or \"smooth\"");
        }

        return mode;
    }

    /// <summary>
    /// Names match by exact case, so "blendshape" gives null. A new property also needs adding to
    /// the two messages in ReadTrack, and to ReadValue if it is not a list of 3 numbers.
    /// </summary>
    private static TrackProperty? ParseProperty(string name) => name switch
    {
        "position" => TrackProperty.Position,
        "rotation" => TrackProperty.Rotation,
        "scale" => TrackProperty.Scale,
        "active" => TrackProperty.Active,
        "blendShape" => TrackProperty.BlendShape,
        "color" => TrackProperty.Color,
        _ => null,
    };
}
