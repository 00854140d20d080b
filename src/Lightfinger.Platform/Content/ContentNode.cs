namespace Lightfinger.Platform.Content;

/// <summary>The kind of a parsed content value.</summary>
public enum ContentNodeKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}

/// <summary>One named member of a content object, with the line its name is written on.</summary>
public readonly record struct ContentProperty(string Name, int Line, ContentNode Value);

/// <summary>
/// One value of a content file with the 1-based line it starts on. Parsed once and never changed
/// afterwards, so a cached tree can be read by any number of builds.
/// </summary>
public sealed class ContentNode
{
    private static readonly List<ContentNode> NoItems = [];
    private static readonly List<ContentProperty> NoProperties = [];

    private ContentNode(ContentNodeKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>1-based line of the first character of this value.</summary>
    public int Line { get; }

    /// <summary>The string, or the number as written; null for other kinds.</summary>
    public string? Text { get; private init; }

    /// <summary>The number as a double (may be infinite when the written number overflows).</summary>
    public double Number { get; private init; }

    public bool Bool { get; private init; }

    /// <summary>Items of an array; empty for other kinds.</summary>
    public IReadOnlyList<ContentNode> Items { get; private init; } = NoItems;

    /// <summary>Members of an object in written order; empty for other kinds.</summary>
    public IReadOnlyList<ContentProperty> Properties { get; private init; } = NoProperties;

    internal static ContentNode String(string text, int line) => new(ContentNodeKind.String, line) { Text = text };

    internal static ContentNode NumberValue(string text, double value, int line) =>
        new(ContentNodeKind.Number, line) { Text = text, Number = value };

    internal static ContentNode BoolValue(bool value, int line) => new(ContentNodeKind.Bool, line) { Bool = value };

    internal static ContentNode NullValue(int line) => new(ContentNodeKind.Null, line);

    internal static ContentNode Array(List<ContentNode> items, int line) => new(ContentNodeKind.Array, line) { Items = items };

    internal static ContentNode Object(List<ContentProperty> properties, int line) =>
        new(ContentNodeKind.Object, line) { Properties = properties };

    /// <summary>The member with this name, or null.</summary>
    public ContentNode? Get(string name)
    {
        foreach (var p in Properties)
        {
            if (p.Name == name)
            {
                return p.Value;
            }
        }

        return null;
    }

    /// <summary>How this value reads in an error message ("found ...").</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => "a list",
        ContentNodeKind.String => "\"" + Shorten(Text ?? "") + "\"",
        ContentNodeKind.Number => Text ?? "a number",
        ContentNodeKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : string.Concat(s.AsSpan(0, 37), "...");
}
