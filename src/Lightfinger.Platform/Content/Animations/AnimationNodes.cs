namespace Lightfinger.Platform.Content.Animations;

/// <summary>Small shared checks for the animation file readers: known keys, required members, names.</summary>
internal sealed class AnimationNodes(ContentValueReader values)
{
    public ContentValueReader Values { get; } = values;

    /// <summary>One error per member not in <paramref name="allowed"/>.</summary>
    public void CheckKeys(ContentNode node, string field, params string[] allowed)
    {
        foreach (var p in node.Properties)
        {
            if (!allowed.Contains(p.Name))
            {
                Values.Error(Site(Join(field, p.Name)), p.Line, $"expected one of {string.Join(", ", allowed)}, found unknown key \"{p.Name}\"");
            }
        }
    }

    public ContentNode? Object(ContentNode node, string field, string expected)
    {
        if (node.Kind == ContentNodeKind.Object)
        {
            return node;
        }

        Values.Fail(Site(field), node, expected);
        return null;
    }

    /// <summary>The list at <paramref name="key"/> (empty when absent), or null after an error.</summary>
    /// <summary>The list at <paramref name="key"/> (empty when unwritten), or null after an error when it is no list or longer than <paramref name="max"/>.</summary>
    public IReadOnlyList<ContentNode>? OptionalList(ContentNode owner, string key, string field, int max = int.MaxValue)
    {
        var node = owner.Get(key);
        if (node is null || node.Kind == ContentNodeKind.Null)
        {
            return [];
        }

        if (node.Kind == ContentNodeKind.Array && node.Items.Count > max)
        {
            Values.Error(Site(Join(field, key)), node.Line, $"expected at most {max} {key}, found {node.Items.Count}");
            return null;
        }

        if (node.Kind == ContentNodeKind.Array)
        {
            return node.Items;
        }

        Values.Fail(Site(Join(field, key)), node, "a list");
        return null;
    }

    public string? RequiredName(ContentNode owner, string key, string field, string expected)
    {
        var node = owner.Get(key);
        if (node is { Kind: ContentNodeKind.String, Text.Length: > 0 })
        {
            return node.Text;
        }

        Values.Fail(Site(Join(field, key)), node ?? owner, expected);
        return null;
    }

    public string? OptionalString(ContentNode owner, string key, string field, string expected)
    {
        var node = owner.Get(key);
        if (node is null || node.Kind == ContentNodeKind.Null)
        {
            return null;
        }

        if (node.Kind == ContentNodeKind.String)
        {
            return node.Text;
        }

        Values.Fail(Site(Join(field, key)), node, expected);
        return null;
    }

    /// <summary>A finite number in [<paramref name="min"/>, <paramref name="max"/>], <paramref name="fallback"/> when absent, null after an error.</summary>
    public float? Number(ContentNode owner, string key, string field, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        var node = owner.Get(key);
        if (node is null)
        {
            return fallback;
        }

        var range = min == float.MinValue && max == float.MaxValue ? null : new AllowedRangeAttribute(min, max);
        return Values.TryReadNumber(node, typeof(float), range, Site(Join(field, key)), out var v) ? (float)v! : null;
    }

    public bool? Bool(ContentNode owner, string key, string field, bool fallback)
    {
        var node = owner.Get(key);
        if (node is null)
        {
            return fallback;
        }

        if (node.Kind == ContentNodeKind.Bool)
        {
            return node.Bool;
        }

        Values.Fail(Site(Join(field, key)), node, "true or false");
        return null;
    }

    public static string Join(string field, string key) => field.Length == 0 ? key : field + "." + key;

    public static ValueSite Site(string field) => new("", field);
}
