using System.Buffers;
using System.Text.Unicode;
using System.Text.Json;

namespace Lightfinger.Platform.Services;

/// <summary>The format of <c>settings.json</c>: one JSON object whose values are all 32-bit integers.</summary>
internal static class SettingsFile
{
    /// <summary>
    /// Parses <paramref name="utf8"/> into a new dictionary. Returns null with the reason in
    /// <paramref name="error"/> when the text is empty, not JSON, not one object, or holds a value
    /// that is not a whole number in the range of <see cref="int"/>, or when any byte sequence is not
    /// valid UTF-8 or a key escapes a lone surrogate.
    /// </summary>
    public static Dictionary<string, int>? Parse(ReadOnlySpan<byte> utf8, out string? error)
    {
        // The reader checks UTF-8 only where it decodes; check all of it so no key holds a broken character.
        if (!Utf8.IsValid(utf8))
            return Fail("the file is not valid UTF-8 text", out error);

        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read())
                return Fail("the file is empty", out error);
            if (reader.TokenType != JsonTokenType.StartObject)
                return Fail($"expected an object at the top level, found {Describe(reader.TokenType)}", out error);

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number)
                    return Fail($"the value of \"{key}\" is {Describe(reader.TokenType)}, not an integer", out error);
                if (!reader.TryGetInt32(out var value))
                    return Fail($"the value of \"{key}\" is not a whole number in the integer range", out error);
                values[key] = value;
            }

            if (reader.TokenType != JsonTokenType.EndObject)
                return Fail("the object is not closed", out error);
            // Anything after the object (other than white space) makes this read throw.
            if (reader.Read())
                return Fail("unexpected content after the object", out error);
        }
        catch (JsonException e)
        {
            return Fail($"not valid JSON ({e.Message})", out error);
        }
        catch (InvalidOperationException e)
        {
            // GetString refuses an escaped lone surrogate such as "\uD800".
            return Fail($"a key is not valid text ({e.Message})", out error);
        }

        error = null;
        return values;
    }

    /// <summary>
    /// Writes the file's contents, as <see cref="Serialize"/> makes them, again and again into buffers it keeps: a save
    /// allocates nothing once they have room for the values.
    /// </summary>
    internal sealed class Writer
    {
        private readonly ArrayBufferWriter<byte> _buffer = new(512);
        private readonly Utf8JsonWriter _json;
        private string[] _keys = new string[16];

        public Writer() => _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });

        /// <summary>The contents for <paramref name="values"/>, valid until the next call.</summary>
        public ReadOnlySpan<byte> Write(Dictionary<string, int> values)
        {
            if (_keys.Length < values.Count)
                _keys = new string[values.Count * 2];
            int count = 0;
            foreach (var pair in values)
                _keys[count++] = pair.Key;

            // Insertion sort in ordinal order: a handful of keys, and no comparison delegate made per save.
            for (int i = 1; i < count; i++)
            {
                var key = _keys[i];
                int j = i - 1;
                while (j >= 0 && string.CompareOrdinal(_keys[j], key) > 0)
                {
                    _keys[j + 1] = _keys[j];
                    j--;
                }

                _keys[j + 1] = key;
            }

            _buffer.ResetWrittenCount();
            _json.Reset(_buffer);
            _json.WriteStartObject();
            for (int i = 0; i < count; i++)
                _json.WriteNumber(_keys[i], values[_keys[i]]);
            _json.WriteEndObject();
            _json.Flush();
            Array.Clear(_keys, 0, count);
            return _buffer.WrittenSpan;
        }
    }

    /// <summary>The file contents for <paramref name="values"/>, keys in ordinal order so the file diffs well.</summary>
    public static byte[] Serialize(Dictionary<string, int> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(64 + (keys.Length * 32));
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static Dictionary<string, int>? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.Number => "a number",
        _ => token.ToString(),
    };
}
