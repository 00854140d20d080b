/*
 * Streams a snapshot of the loaded scenes to a file through one forward-only JSON writer that the
 * methods pass along. Write opens the document and hands each scene root to WriteObject, which
 * writes that object and then recurses into its children. The objects of a scene form one flat
 * list, so the hierarchy shows only in their paths. For each component, PublicValues picks the
 * members by reflection, IsWritable decides whether a member appears, and WriteValue chooses its
 * JSON form. IsWritable and WriteValue must agree, because a property name once written has to be
 * followed by exactly one value.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Hosting;

/// <summary>
/// Writes the loaded scenes as JSON: every object (path, name, active flags, layer, world position,
/// Euler rotation, scale) with its components' type names and public values. References are written as
/// object paths; values of other kinds are left out. Headless runs add the sounds played, in order
/// (<c>sounds</c>: frame, sound, loop, position or null, volume, pan, pitch, stopped). Tools read this
/// format: extend it, don't change it.
/// </summary>
internal static class SceneDump
{
    /// <summary>
    /// Replaces a file already at the path; file errors go to the caller. With sounds null the
    /// "sounds" property is absent, while a recorder without records gives an empty array.
    /// </summary>
    public static void Write(GameRuntime runtime, string path, SoundRecorder? sounds = null)
    {
        using var stream = File.Create(path);
        // Declared after the stream so that it is disposed first: disposing the writer flushes its
        // buffered text, which needs the stream still open.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frame", runtime.Time.FrameCount);
        json.WriteNumber("time", Math.Round(runtime.Time.Time, 6));
        json.WriteNumber("screenWidth", runtime.Screen.Width);
        json.WriteNumber("screenHeight", runtime.Screen.Height);
        json.WriteStartArray("scenes");
        foreach (var scene in runtime.Scenes.AllScenes())
        {
            json.WriteStartObject();
            json.WriteString("name", scene.Name);
            json.WriteNumber("buildIndex", scene.BuildIndex);
            json.WriteStartArray("objects");
            foreach (var root in scene.Roots)
            {
                WriteObject(json, root);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        if (sounds is not null)
        {
            WriteSounds(json, sounds);
        }

        json.WriteEndObject();
    }

    private static void WriteSounds(Utf8JsonWriter json, SoundRecorder sounds)
    {
        json.WriteStartArray("sounds");
        foreach (var r in sounds.Records)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", r.Frame);
            json.WriteString("sound", r.Sound);
            json.WriteBoolean("loop", r.Loop);
            // A record without a position still gets the key, as null, so the records all have the
            // same shape.
            if (r.Position is { } p)
            {
                WriteVector(json, "position", p);
            }
            else
            {
                json.WriteNull("position");
            }

            json.WriteNumber("volume", Math.Round(r.Volume, 4));
            json.WriteNumber("pan", Math.Round(r.Pan, 4));
            json.WriteNumber("pitch", Math.Round(r.Pitch, 4));
            json.WriteBoolean("stopped", r.Stopped);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Writes depth first, each parent before its children. The caller must have an array open, and
    /// it is still open on return.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter json, GameObject obj)
    {
        json.WriteStartObject();
        json.WriteString("path", obj.GetPath());
        json.WriteString("name", obj.Name);
        json.WriteBoolean("active", obj.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        json.WriteNumber("layer", obj.Layer);
        WriteVector(json, "position", obj.Transform.Position);
        WriteVector(json, "rotation", obj.Transform.EulerAngles);
        // This is the local scale, so a parent's scale has to be read from the parent's own entry.
        WriteVector(json, "scale", obj.Transform.LocalScale);
        json.WriteStartArray("components");
        foreach (var c in obj.Components)
        {
            json.WriteStartObject();
            json.WriteString("type", c.GetType().Name);
            json.WriteBoolean("enabled", c.Enabled);
            json.WriteStartObject("fields");
            foreach (var member in PublicValues(c.GetType()))
            {
                object? value;
                // Reading a property runs its getter, which may throw; reflection wraps that in
                // TargetInvocationException. The value is read before its name is written, so
                // skipping the member here leaves the JSON well formed.
                try
                {
                    value = member is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)member).GetValue(c);
                }
                catch (Exception ex) when (ex is TargetInvocationException or NotSupportedException or InvalidOperationException)
                {
                    continue;
                }

                // Tested before the name goes out: a kind that is left out must leave no trace,
                // not a name with a null.
                if (IsWritable(value))
                {
                    json.WritePropertyName(member.Name);
                    WriteValue(json, value, 0);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteEndObject();

        // The parent's JSON object is closed by now, so the children become its siblings in the
        // "objects" array instead of nesting in it.
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            WriteObject(json, obj.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Yields base class members before derived ones. For a type A deriving from B, which derives
    /// from Component, the loop pushes A then B, and the stack gives back B then A. The walk stops
    /// at Component, so the members it declares itself are left out.
    /// </summary>
    private static IEnumerable<MemberInfo> PublicValues(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            chain.Push(t);
        }

        // DeclaredOnly makes each type in the chain give just what it declares; without it,
        // inherited members would come up again at every level.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                yield return f;
            }

            foreach (var p in t.GetProperties(Declared))
            {
                // Indexers are skipped because they need arguments, and ref-like values because
                // they can't be boxed into the object that reflection returns.
                if (p.GetMethod is not null && p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRefLike && !p.PropertyType.IsByRef)
                {
                    yield return p;
                }
            }
        }
    }

    /// <summary>
    /// Judges the runtime value, not the declared type, so a null member is written whatever its
    /// type. A list passes whatever it holds; its items are judged one by one in WriteValue.
    /// </summary>
    private static bool IsWritable(object? value) => value switch
    {
        null => true,
        string or bool or Enum or Vector2 or Vector3 or Quaternion or Color => true,
        GameObject or Transform or Component => true,
        IList => true,
        _ => value.GetType().IsPrimitive,
    };

    /// <summary>
    /// Writes exactly one JSON value in every branch that completes. The depth counts enclosing
    /// lists and starts at 0 for a member's own value.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string s:
                json.WriteStringValue(s);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case Enum e:
                // Enums go out by name: combined flags read like "Left, Right", and a value with
                // no name becomes its number as a string.
                json.WriteStringValue(e.ToString());
                break;
            case float f:
                WriteNumber(json, f);
                break;
            case double d:
                WriteNumber(json, d);
                break;
            case Vector3 v:
                WriteVector(json, null, v);
                break;
            case Vector2 v2:
                json.WriteStartArray();
                WriteNumber(json, v2.X);
                WriteNumber(json, v2.Y);
                json.WriteEndArray();
                break;
            case Quaternion q:
                // Written as Euler angles, so a rotation held in a field takes the same
                // three-number form as the object's own.
                WriteVector(json, null, Rotations.ToEuler(q));
                break;
            case Color c:
                json.WriteStartArray();
                WriteNumber(json, c.R);
                WriteNumber(json, c.G);
                WriteNumber(json, c.B);
                WriteNumber(json, c.A);
                json.WriteEndArray();
                break;
            case GameObject g:
                // References become paths instead of nested objects, so objects that point at each
                // other can't cause endless recursion. One that is no longer alive is written as
                // null.
                WriteReference(json, g.IsAlive() ? g.GetPath() : null);
                break;
            case Transform t:
                WriteReference(json, t.IsAlive() ? t.GameObject.GetPath() : null);
                break;
            case Component comp:
                // The path names the owning object only, so references to two components on one
                // object look the same.
                WriteReference(json, comp.IsAlive() ? comp.GameObject.GetPath() : null);
                break;
            // Lists at depths 0 to 3 are written as arrays; a fifth level, at depth 4, falls to
            // the default case and becomes null. This also ends the recursion for a list that
            // contains itself.
            case IList list when depth < 4:
                json.WriteStartArray();
                foreach (var item in list)
                {
                    if (IsWritable(item))
                    {
                        WriteValue(json, item, depth + 1);
                    }
                    else
                    {
                        // An unsupported item is replaced by its type name instead of being
                        // dropped, so later items keep their index.
                        json.WriteStringValue(item?.GetType().Name);
                    }
                }

                json.WriteEndArray();
                break;
            default:
                if (value.GetType().IsPrimitive)
                {
                    // Float, double and bool were taken by earlier cases, so this serves the
                    // integer types. They pass through double, which is exact for whole numbers up
                    // to 2^53.
                    json.WriteNumberValue(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    json.WriteNullValue();
                }

                break;
        }
    }

    private static void WriteReference(Utf8JsonWriter json, string? path)
    {
        if (path is null)
        {
            json.WriteNullValue();
        }
        else
        {
            json.WriteStringValue(path);
        }
    }

    /// <summary>
    /// With a null name only the array is written, for callers that have already written the
    /// property name or are inside an array.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter json, string? name, Vector3 v)
    {
        if (name is not null)
        {
            json.WritePropertyName(name);
        }

        json.WriteStartArray();
        WriteNumber(json, v.X);
        WriteNumber(json, v.Y);
        WriteNumber(json, v.Z);
        json.WriteEndArray();
    }

    /// <summary>
    /// Rounds to 5 decimals, which hides the noise of widening a float: 0.1f arrives as
    /// 0.10000000149 and is written as 0.1. JSON has no NaN or infinity and the writer throws on
    /// them, so those go out as strings.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(Math.Round(value, 5));
        }
        else
        {
            json.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
