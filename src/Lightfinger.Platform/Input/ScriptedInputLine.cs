/*
 * Turns one line of JSON into an input event or a screen size, or else into a message saying what
 * is wrong with it. The caller asks IsScreenLine first and sends the line to ParseScreen or Parse
 * accordingly; ParseScreen relies on that check having passed. Both keep one contract: a result
 * comes with a null problem, and a null result comes with a message. Checking stops at the first
 * broken rule, so a line yields at most one message.
 */
using System.Text.Json;

namespace Lightfinger.Platform.Input;

/// <summary>The rules for one non-blank line of a scripted input file.</summary>
internal static class ScriptedInputLine
{
    public static ScriptedInputEvent? Parse(string line, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
            return null;
        }

        using (document)
        {
            // The event holds only numbers and a string of its own, so it outlives the disposed
            // document.
            return Parse(document.RootElement, out problem);
        }
    }

    /// <summary>True when <paramref name="line"/> is an object whose first field is "screen": the script's screen line.</summary>
    public static bool IsScreenLine(string line)
    {
        // Looks only at the start of the text without parsing it, so a cut-off line such as
        // {"screen": [1080 still goes to ParseScreen and is reported there. If "screen" comes
        // after another field this is false, and Parse rejects it as an unknown field.
        var rest = line.AsSpan().TrimStart();
        if (rest.IsEmpty || rest[0] != '{')
            return false;
        rest = rest[1..].TrimStart();
        return rest.StartsWith("\"screen\"", StringComparison.Ordinal);
    }

    /// <summary>Reads a line <c>{"screen": [W, H]}</c>, W and H whole numbers of pixels from 1 to 100000.</summary>
    public static ScriptScreen? ParseScreen(string line, out string? problem)
    {
        const string Form = "the screen line is {\"screen\": [WIDTH, HEIGHT]} in whole pixels from 1 to 100000";
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            // Repeated names count separately, so two "screen" fields give 2 and fail. With
            // exactly one field, IsScreenLine has already shown it to be "screen", so GetProperty
            // finds it.
            int fields = 0;
            foreach (var _ in root.EnumerateObject())
                fields++;
            if (fields == 1 && root.GetProperty("screen") is { ValueKind: JsonValueKind.Array } size && size.GetArrayLength() == 2
                && size[0].ValueKind == JsonValueKind.Number && size[0].TryGetInt32(out var w)
                && size[1].ValueKind == JsonValueKind.Number && size[1].TryGetInt32(out var h)
                && w is >= 1 and <= 100_000 && h is >= 1 and <= 100_000)
            {
                problem = null;
                return new ScriptScreen(w, h);
            }

            problem = Form;
            return null;
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON ({e.Message})";
            return null;
        }
    }

    private static ScriptedInputEvent? Parse(JsonElement root, out string? problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Fail($"expected an object, found {root.ValueKind.ToString().ToLowerInvariant()}", out problem);

        JsonElement? frame = null, pointer = null, x = null, y = null, key = null;
        foreach (var property in root.EnumerateObject())
        {
            // The ref local points at the variable for the current field, so the duplicate check
            // and the store are written once. A JSON null still fills its slot: "x": null counts
            // as present and is refused later by the checks on kind or on key lines.
            ref JsonElement? slot = ref frame;
            switch (property.Name)
            {
                case "frame": slot = ref frame; break;
                case "pointer": slot = ref pointer; break;
                case "x": slot = ref x; break;
                case "y": slot = ref y; break;
                case "key": slot = ref key; break;
                default: return Fail($"unknown field \"{property.Name}\"", out problem);
            }

            if (slot is not null)
                return Fail($"field \"{property.Name}\" appears twice", out problem);
            slot = property.Value;
        }

        if (frame is not { } f)
            return Fail("missing \"frame\"", out problem);
        if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var frameNumber) || frameNumber < 0)
            return Fail($"\"frame\" must be a whole number 0 or more, got {f.GetRawText()}", out problem);

        if (pointer is not null && key is not null)
            return Fail("a line has either \"pointer\" or \"key\", not both", out problem);
        if (key is { } k)
        {
            if (x is not null || y is not null)
                return Fail("a key line has no \"x\" or \"y\"", out problem);
            if (k.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(k.GetString()))
                return Fail($"\"key\" must be a non-empty string, got {k.GetRawText()}", out problem);
            var name = k.GetString()!;
            // The name is only checked here; the event carries it as written, not the parsed key.
            if (!ScriptedInputSource.TryParseKey(name, out _))
                return Fail($"unknown key \"{name}\" (letters, digits, Space, Enter, Escape, Tab, Backspace, arrows, F1 to F12)", out problem);
            problem = null;
            return new ScriptedInputEvent(frameNumber, ScriptedInputKind.Key, 0f, 0f, name);
        }

        if (pointer is not { } p)
            return Fail("missing \"pointer\" or \"key\"", out problem);
        // Matching is case-sensitive, so "Down" fails just as a number does.
        ScriptedInputKind? kind = p.ValueKind == JsonValueKind.String ? p.GetString() switch
        {
            "down" => ScriptedInputKind.PointerDown,
            "move" => ScriptedInputKind.PointerMove,
            "up" => ScriptedInputKind.PointerUp,
            _ => null,
        } : null;
        if (kind is null)
            return Fail($"\"pointer\" must be \"down\", \"move\" or \"up\", got {p.GetRawText()}", out problem);

        // If x is bad, y is not examined and the message is about x. When both are good, the last
        // call has left the problem null.
        if (!Coordinate(x, "x", out var xValue, out problem) || !Coordinate(y, "y", out var yValue, out problem))
            return null;
        return new ScriptedInputEvent(frameNumber, kind.Value, xValue, yValue, null);
    }

    private static bool Coordinate(JsonElement? element, string name, out float value, out string? problem)
    {
        value = 0f;
        if (element is not { } e)
        {
            problem = $"a pointer line needs \"{name}\"";
            return false;
        }

        // Finiteness is tested after narrowing to float: 1e39 is a finite double but becomes
        // infinity as a float, so it is refused. Negative and fractional positions pass.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var number) || !float.IsFinite((float)number))
        {
            problem = $"\"{name}\" must be a number of pixels, got {e.GetRawText()}";
            return false;
        }

        value = (float)number;
        problem = null;
        return true;
    }

    /// <summary>
    /// Sets the message and returns null together, so a failing rule cannot do one without the
    /// other.
    /// </summary>
    private static ScriptedInputEvent? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }
}
