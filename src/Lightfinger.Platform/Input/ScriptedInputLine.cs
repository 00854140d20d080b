/*
 * Turns one script line into either an input event or a screen header, or into a description of
 * the first thing wrong with it. The file reader asks IsScreenLine first, then hands the line to
 * ParseHeader or to Parse. Both go through ParseJson, then check fields and values one at a time,
 * stopping at the first problem. Each returns null exactly when it sets the problem, so a caller
 * can test either one. No state is kept between lines; the rule that the screen line comes first
 * is enforced by the caller.
 */
using System.Text.Json;

namespace Lightfinger.Platform.Input;

/// <summary>What is wrong with one line of a script: the field it is about ("" for the whole line) and "expected ..., found ...".</summary>
public readonly record struct ScriptLineProblem(string Field, string Message)
{
    /// <summary>
    /// A problem with the field "x" reads "x: expected ..., found ..."; one about the whole line
    /// has no prefix.
    /// </summary>
    public override string ToString() => Field.Length == 0 ? Message : Field + ": " + Message;
}

/// <summary>The rules for one non-blank line of a scripted input file.</summary>
internal static class ScriptedInputLine
{
    /// <summary>
    /// Wording for error messages only. ScriptedInputSource.TryParseKey decides which names are
    /// accepted, so a change there needs this text kept in step.
    /// </summary>
    private const string KeyNames = "a key name (letters, digits, Space, Enter, Escape, Tab, Backspace, arrows, F1 to F12)";
    private const string Pixels = "a number of pixels";

    public static ScriptedInputEvent? Parse(string line, out ScriptLineProblem? problem)
    {
        if (ParseJson(line, out problem) is not { } document)
            return null;
        // The elements are only readable until the document is disposed, so what leaves this block
        // must be plain numbers and strings, never a JsonElement.
        using (document)
        {
            return Parse(document.RootElement, out problem);
        }
    }

    /// <summary>True when <paramref name="line"/> is an object whose first field is "screen": the script's screen line.</summary>
    public static bool IsScreenLine(string line)
    {
        // Looks at the text without parsing it, so a screen line with broken JSON still goes to
        // ParseHeader and is reported there. A line such as {"frame": 1, "screen": [5, 5]} gives
        // false, and Parse then rejects "screen" as an unknown field.
        var rest = line.AsSpan().TrimStart();
        if (rest.IsEmpty || rest[0] != '{')
            return false;
        rest = rest[1..].TrimStart();
        return rest.StartsWith("\"screen\"", StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the screen line <c>{"screen": [W, H]}</c> (W and H whole numbers of pixels from 1 to 100000), which a
    /// proof extends with <c>"level"</c> and <c>"expect"</c> (strings; what they name is checked by the content check).
    /// </summary>
    public static ScriptHeader? ParseHeader(string line, out ScriptLineProblem? problem)
    {
        if (ParseJson(line, out problem) is not { } document)
            return null;
        using (document)
        {
            ScriptScreen? screen = null;
            string? level = null, expect = null;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // EnumerateObject throws unless the root is an object, so IsScreenLine must have
            // returned true for this line before the call.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                    return Fail<ScriptHeader>(property.Name, "expected the field once, found it twice", out problem);
                var value = property.Value;
                switch (property.Name)
                {
                    case "screen":
                        // The kind is tested before TryGetInt32, which throws on a non-number.
                        // [1080, 1920] passes; [1080], [0, 1920] and [1080.5, 1920] all fall
                        // through to the error below.
                        if (value is { ValueKind: JsonValueKind.Array } size && size.GetArrayLength() == 2
                            && size[0].ValueKind == JsonValueKind.Number && size[0].TryGetInt32(out var w)
                            && size[1].ValueKind == JsonValueKind.Number && size[1].TryGetInt32(out var h)
                            && w is >= 1 and <= 100_000 && h is >= 1 and <= 100_000)
                        {
                            screen = new ScriptScreen(w, h);
                            break;
                        }

                        return Fail<ScriptHeader>("screen", $"expected [WIDTH, HEIGHT] in whole pixels from 1 to 100000, found {value.GetRawText()}", out problem);
                    case "level" or "expect":
                        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
                            return Fail<ScriptHeader>(property.Name, $"expected a name, found {value.GetRawText()}", out problem);
                        if (property.Name == "level")
                            level = value.GetString();
                        else
                            expect = value.GetString();
                        break;
                    default:
                        return Fail<ScriptHeader>(property.Name, "expected only \"screen\", \"level\" and \"expect\" on the screen line, found this field", out problem);
                }
            }

            problem = null;
            // The screen is set by now: IsScreenLine established that "screen" is the first field,
            // and a bad value for it has already returned.
            return new ScriptHeader(screen!.Value, level, expect);
        }
    }

    private static JsonDocument? ParseJson(string line, out ScriptLineProblem? problem)
    {
        try
        {
            // JsonDocument.Parse accepts a single value, so two objects on one line are an error.
            // Any kind of value gets through here, for example [1]; callers deal with the kind.
            problem = null;
            return JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            problem = new ScriptLineProblem("", $"expected one JSON object on the line, found text that is not valid JSON ({e.Message})");
            return null;
        }
    }

    private static ScriptedInputEvent? Parse(JsonElement root, out ScriptLineProblem? problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Fail("", $"expected an object, found {root.ValueKind.ToString().ToLowerInvariant()}", out problem);

        JsonElement? frame = null, pointer = null, x = null, y = null, key = null;
        foreach (var property in root.EnumerateObject())
        {
            // A ref local needs a starting target; the default case returns, so this one is never
            // written through by accident.
            ref JsonElement? slot = ref frame;
            switch (property.Name)
            {
                case "frame": slot = ref frame; break;
                case "pointer": slot = ref pointer; break;
                case "x": slot = ref x; break;
                case "y": slot = ref y; break;
                case "key": slot = ref key; break;
                default: return Fail(property.Name, "expected only \"frame\", \"pointer\", \"x\", \"y\" and \"key\", found this unknown field", out problem);
            }

            // A JSON null still fills its slot as an element of kind Null. So "x": null counts as
            // present and is refused later for its kind, not as missing.
            if (slot is not null)
                return Fail(property.Name, "expected the field once, found it twice", out problem);
            slot = property.Value;
        }

        if (frame is not { } f)
            return Fail("frame", "expected a whole number 0 or more, found none", out problem);
        // Order matters: TryGetInt32 throws on a non-number, and it also refuses fractions and
        // values beyond the int range.
        if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var frameNumber) || frameNumber < 0)
            return Fail("frame", $"expected a whole number 0 or more, found {f.GetRawText()}", out problem);

        if (pointer is not null && key is not null)
            return Fail("key", "expected either \"pointer\" or \"key\" on a line, found both", out problem);
        if (key is { } k)
        {
            if (x is not null || y is not null)
                return Fail(x is not null ? "x" : "y", "expected no position on a key line, found one", out problem);
            if (k.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(k.GetString()))
                return Fail("key", $"expected {KeyNames}, found {k.GetRawText()}", out problem);
            var name = k.GetString()!;
            // Only checks that the name resolves. The event keeps the name as written, and
            // ScriptedInputSource resolves it again during playback with the same method.
            if (!ScriptedInputSource.TryParseKey(name, out _))
                return Fail("key", $"expected {KeyNames}, found {k.GetRawText()}", out problem);
            problem = null;
            return new ScriptedInputEvent(frameNumber, ScriptedInputKind.Key, 0f, 0f, name);
        }

        if (pointer is not { } p)
            return Fail("pointer", "expected \"pointer\" or \"key\", found neither", out problem);
        // Matching is case-sensitive, so "Down" is refused. A non-string and an unknown word both
        // end as null and share one error.
        ScriptedInputKind? kind = p.ValueKind == JsonValueKind.String ? p.GetString() switch
        {
            "down" => ScriptedInputKind.PointerDown,
            "move" => ScriptedInputKind.PointerMove,
            "up" => ScriptedInputKind.PointerUp,
            _ => null,
        } : null;
        if (kind is null)
            return Fail("pointer", $"expected \"down\", \"move\" or \"up\", found {p.GetRawText()}", out problem);

        // When x is bad, y is not examined, so the problem reported stays the one for x. When both
        // are good, the last call leaves the problem null.
        if (!Coordinate(x, "x", out var xValue, out problem) || !Coordinate(y, "y", out var yValue, out problem))
            return null;
        return new ScriptedInputEvent(frameNumber, kind.Value, xValue, yValue, null);
    }

    private static bool Coordinate(JsonElement? element, string name, out float value, out ScriptLineProblem? problem)
    {
        value = 0f;
        if (element is not { } e)
        {
            problem = new ScriptLineProblem(name, $"expected {Pixels} on a pointer line, found none");
            return false;
        }

        // Finiteness is tested after narrowing to float: 1e39 is a finite double but becomes
        // infinity as a float, so it is refused. Negative values and positions beyond the screen
        // are accepted.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var number) || !float.IsFinite((float)number))
        {
            problem = new ScriptLineProblem(name, $"expected {Pixels}, found {e.GetRawText()}");
            return false;
        }

        value = (float)number;
        problem = null;
        return true;
    }

    /// <summary>
    /// Lets a check set the problem and return in one statement. The struct constraint makes T? a
    /// Nullable, so null is a valid result.
    /// </summary>
    private static T? Fail<T>(string field, string message, out ScriptLineProblem? problem)
        where T : struct
    {
        problem = new ScriptLineProblem(field, message);
        return null;
    }

    /// <summary>
    /// T cannot be inferred from the arguments, so this overload fixes it for the event checks.
    /// </summary>
    private static ScriptedInputEvent? Fail(string field, string message, out ScriptLineProblem? problem) => Fail<ScriptedInputEvent>(field, message, out problem);
}
