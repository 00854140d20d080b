using System.Text;
using System.Text.Json;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Parses content JSON (comments and trailing commas allowed) into <see cref="ContentNode"/> trees
/// that keep the line of every value. Never throws: malformed bytes give one error and no tree.
/// </summary>
public static class ContentJson
{
    /// <summary>
    /// Deeper nesting makes the reader throw, which also bounds how far ReadValue recurses.
    /// </summary>
    private const int MaxDepth = 128;

    /// <summary>
    /// The most values (objects, arrays, strings, numbers, ...) one file may hold; the game's largest
    /// file has about two thousand. Keeps a crafted file from taking the memory and time of millions.
    /// </summary>
    public const int MaxValues = 100_000;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>Parses <paramref name="bytes"/>; on failure adds an error for <paramref name="file"/> and returns null.</summary>
    public static ContentNode? Parse(ReadOnlySpan<byte> bytes, string file, ICollection<ContentError> errors)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

        var lines = new LineTable(bytes);
        try
        {
            var reader = new Utf8JsonReader(bytes, Options);
            reader.Read();
            var budget = MaxValues;
            var root = ReadValue(ref reader, lines, ref budget);

            // Anything after the root value makes the reader throw.
            reader.Read();
            return root;
        }
        catch (TooManyValuesException e)
        {
            errors.Add(new ContentError(file, e.Line, "", "", $"expected at most {MaxValues} values in one file, found more: split the file"));
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, (int)(e.LineNumber ?? 0) + 1, "", "", "malformed JSON: " + FirstSentence(e.Message)));
        }
        catch (Exception e)
        {
            errors.Add(new ContentError(file, 1, "", "", "malformed JSON: " + FirstSentence(e.Message)));
        }

        return null;
    }

    /// <summary>Parses a string (tests and tools).</summary>
    public static ContentNode? Parse(string text, string file, ICollection<ContentError> errors) =>
        Parse(Encoding.UTF8.GetBytes(text), file, errors);

    private static ContentNode ReadValue(ref Utf8JsonReader reader, LineTable lines, ref int budget)
    {
        var line = lines.LineOf(reader.TokenStartIndex);
        if (--budget < 0)
        {
            throw new TooManyValuesException(line);
        }

        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var props = new List<ContentProperty>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var nameLine = lines.LineOf(reader.TokenStartIndex);
                    var name = reader.GetString() ?? "";
                    reader.Read();
                    props.Add(new ContentProperty(name, nameLine, ReadValue(ref reader, lines, ref budget)));
                }

                return ContentNode.Object(props, line);
            case JsonTokenType.StartArray:
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, lines, ref budget));
                }

                return ContentNode.Array(items, line);
            case JsonTokenType.String:
                return ContentNode.String(reader.GetString() ?? "", line);
            case JsonTokenType.Number:
                var text = Encoding.UTF8.GetString(reader.ValueSpan);
                var value = reader.TryGetDouble(out var d) ? d : double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
                return ContentNode.NumberValue(text, value, line);
            case JsonTokenType.True:
                return ContentNode.BoolValue(true, line);
            case JsonTokenType.False:
                return ContentNode.BoolValue(false, line);
            default:
                return ContentNode.NullValue(line);
        }
    }

    private static string FirstSentence(string message)
    {
        // The reader's message ends with its own position, which is cut because ContentError
        // already carries the line.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private sealed class TooManyValuesException(int line) : Exception
    {
        public int Line { get; } = line;
    }

    /// <summary>Byte offsets of line starts, so a token's offset maps to its line by binary search.</summary>
    private readonly struct LineTable
    {
        private readonly int[] _starts;

        public LineTable(ReadOnlySpan<byte> bytes)
        {
            var starts = new List<int> { 0 };
            for (var i = 0; i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n')
                {
                    starts.Add(i + 1);
                }
            }

            _starts = [.. starts];
        }

        public int LineOf(long offset)
        {
            var i = Array.BinarySearch(_starts, (int)offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
