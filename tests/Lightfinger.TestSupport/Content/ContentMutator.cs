/*
 * Damages a JSON text in one to three stacked rounds, each working either on the raw bytes or on a
 * parsed JsonNode tree, and sometimes adds one last byte edit. Mutate drives the rounds;
 * TryMutateTree hands the text back unchanged when the tree model refuses it. Choices all come
 * from one seeded generator, so a result depends on the seed and on the calls made before it.
 * Adding, removing or reordering a draw changes what an existing seed produces.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lightfinger.Tests.Content;

/// <summary>
/// Seeded mutations of valid content files: byte edits (flip, cut, repeat, truncate, splice) and
/// structural edits on the parsed tree (drop or rename keys, swap a value for one of another kind or
/// an extreme, copy siblings so names repeat, nest deeply). Shared by the bounded test and the long
/// bench/ run, so both explore the same space.
/// </summary>
public sealed class ContentMutator(int seed)
{
    /// <summary>
    /// Used both as replacement string values and as new key names. Many entries match names in
    /// LoaderFixture's templates and components, so a mutation can land on something that exists
    /// but is wrong in that place.
    /// </summary>
    private static readonly string[] Words =
    [
        "name", "active", "layer", "transform", "position", "rotation", "scale", "components", "children", "instance",
        "overrides", "target", "component", "fields", "type", "enabled", "objects", "operation", "argument",
        "FixtureDoor", "FixtureKnob", "Camera", "SessionManager", "effects/door", "levels/level1", "scenes/boot",
        "/Door/Handle", "/Level1/FrontDoor", "Handle/Knob", "OpenBy", "Open", "Lock", "Explode", "#FF0000", "Alert",
        "stealTargetCount", "snimationSubScenarios", "width", "handle", "knob", "parts", "model", "tint", "onOpen", "onClose", "",
    ];

    /// <summary>
    /// Each entry is JSON source that goes through JsonNode.Parse, which is why string entries
    /// carry their own quotes. Several sit just past a limit: 1e39 fits a double but not a float,
    /// 4294967296 is 2^32, and -2147483649 is one below the smallest int.
    /// </summary>
    private static readonly string[] Extremes =
        ["1e400", "-1e400", "1e39", "-0", "0.0000001", "4294967296", "-2147483649", "1.5", "255", "256", "-1", "\"NaN\"", "\"Infinity\"", "null", "[]", "{}", "true", "\"\"", "\"/\"", "\"//\""];

    private const string Punctuation = "{}[]\",:0-e.";

    private readonly Random _random = new(seed);

    /// <summary>One mutation of <paramref name="text"/> (sometimes several stacked).</summary>
    public byte[] Mutate(string text)
    {
        var current = text;
        var rounds = 1 + _random.Next(3);
        for (var i = 0; i < rounds; i++)
        {
            // One round in three edits bytes. Latin1 turns any byte into one character, so
            // decoding cannot fail, but a byte above 0x7F becomes two bytes when encoded again:
            // 0xFF leaves as C3 BF.
            current = _random.Next(3) == 0 ? Encoding.Latin1.GetString(MutateBytes(Encoding.UTF8.GetBytes(current))) : TryMutateTree(current);
        }

        // These bytes are not decoded again, so this last edit is the one place where invalid
        // UTF-8 can reach the caller.
        return _random.Next(10) == 0 ? MutateBytes(Encoding.UTF8.GetBytes(current)) : Encoding.UTF8.GetBytes(current);
    }

    private byte[] MutateBytes(byte[] bytes)
    {
        // An earlier cut can leave nothing, and there would be no index to edit below.
        if (bytes.Length == 0)
        {
            return [(byte)_random.Next(256)];
        }

        var list = bytes.ToList();
        var at = _random.Next(list.Count);
        // Clamped to what remains, and at least 1 because at is a valid index: with 10 bytes, at 7
        // and a draw of 16, len is 3.
        var len = Math.Min(list.Count - at, 1 + _random.Next(16));
        switch (_random.Next(6))
        {
            case 0:
                list[at] = (byte)_random.Next(256);
                break;
            case 1:
                list.RemoveRange(at, len);
                break;
            case 2:
                list.InsertRange(at, list.GetRange(at, len));
                break;
            case 3:
                list.RemoveRange(at, list.Count - at);
                break;
            case 4:
                list.InsertRange(at, Encoding.UTF8.GetBytes(Pick(["{", "}", "[", "]", ",", ":", "\"", "//", "/*", "\\u0000", "\uFFFF", "\n"])));
                break;
            default:
                list[at] = (byte)Punctuation[_random.Next(Punctuation.Length)];
                break;
        }

        return [.. list];
    }

    // The tree model refuses some texts the loader must still take (repeated keys, depth); keep those as they are.
    private string TryMutateTree(string text)
    {
        try
        {
            return MutateTree(text);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonException)
        {
            return text;
        }
    }

    private string MutateTree(string text)
    {
        JsonNode? root;
        try
        {
            // A limit of 512 instead of the default 64 lets a text that Nest deepened by up to 300
            // levels be parsed again in a later round. Two deep nests can pass 512; the text is
            // then returned as it is.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 512 });
        }
        catch (JsonException)
        {
            return text;
        }

        // The JSON literal null parses to a null reference, which has no node to pick.
        if (root is null)
        {
            return text;
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[_random.Next(nodes.Count)];
        // Half of the draws (4 to 7) give null, and so does the entry "null". The object and array
        // branches then pick again from Extremes, while the root branch keeps the root. Nest gets
        // a clone because a node that has a parent cannot be placed under another.
        var replacement = _random.Next(8) switch
        {
            0 => JsonNode.Parse(Pick(Extremes)),
            1 => JsonValue.Create(Pick(Words)),
            2 => JsonValue.Create(_random.NextDouble() * 20 - 10),
            3 => Nest(node.DeepClone(), 1 + _random.Next(300)),
            _ => null,
        };

        if (node.Parent is JsonObject parentObject)
        {
            var key = parentObject.First(p => ReferenceEquals(p.Value, node)).Key;
            switch (_random.Next(4))
            {
                case 0:
                    parentObject.Remove(key);
                    break;
                case 1:
                    // Removing comes first because it detaches the node, which may then be
                    // assigned under a new key. If the new key is already taken, the node stays
                    // out and the rename becomes a deletion.
                    parentObject.Remove(key);
                    var other = Pick(Words);
                    if (!parentObject.ContainsKey(other))
                    {
                        parentObject[other] = node;
                    }

                    break;
                default:
                    parentObject[key] = replacement ?? JsonNode.Parse(Pick(Extremes));
                    break;
            }
        }
        else if (node.Parent is JsonArray parentArray)
        {
            var index = parentArray.IndexOf(node);
            switch (_random.Next(3))
            {
                case 0:
                    parentArray.RemoveAt(index);
                    break;
                case 1:
                    // The clone goes in just before its source, giving two siblings with the same
                    // name.
                    parentArray.Insert(index, node.DeepClone());
                    break;
                default:
                    parentArray[index] = replacement ?? JsonNode.Parse(Pick(Extremes));
                    break;
            }
        }
        else
        {
            root = replacement ?? root;
        }

        return root?.ToJsonString() ?? "null";
    }

    /// <summary>
    /// Wraps from the inside out, alternating arrays and objects: depth 3 gives
    /// [{"children":[node]}]. The node passed in must have no parent.
    /// </summary>
    private static JsonNode Nest(JsonNode node, int depth)
    {
        for (var i = 0; i < depth; i++)
        {
            node = i % 2 == 0 ? new JsonArray(node) : new JsonObject { ["children"] = node };
        }

        return node;
    }

    /// <summary>
    /// Lists the node before its descendants, so the list is never empty. JSON nulls are null
    /// references and are skipped, so they are never chosen as the node to change.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o)
        {
            foreach (var p in o)
            {
                if (p.Value is not null)
                {
                    Collect(p.Value, into);
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a)
            {
                if (item is not null)
                {
                    Collect(item, into);
                }
            }
        }
    }

    private string Pick(string[] options) => options[_random.Next(options.Length)];
}
