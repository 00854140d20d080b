using System.Collections;
using System.Numerics;

namespace Lightfinger.Platform.Content;

/// <summary>
/// Converts content values to the .NET types of authored fields and writes them into their owners.
/// Every problem becomes one <see cref="ContentError"/>; reading goes on with the next field, so a
/// file reports all of its errors. References to objects and components are handed to
/// <see cref="ReferenceFound"/> with a setter, to be resolved once the whole file is built.
/// </summary>
internal sealed partial class ContentValueReader(string file, ICollection<ContentError> errors)
{
    /// <summary>The file every error names.</summary>
    public string File { get; } = file;

    public ICollection<ContentError> Errors { get; } = errors;

    /// <summary>Whether a type is written as a reference (a path) instead of a value.</summary>
    public Func<Type, bool> IsReference { get; init; } = static _ => false;

    /// <summary>Called for each written reference: the site, the written path, the field's type and how to assign the result.</summary>
    public Action<ValueSite, string, Type, Action<object?>>? ReferenceFound { get; init; }

    /// <summary>Whether a sound recipe of that name exists; null takes every name (no content folder to look in).</summary>
    public Func<string, bool>? SoundExists { get; init; }

    /// <summary>Whether a text fits the label it is shown in; null takes every text (nothing to measure with).</summary>
    public ITextFitCheck? TextFit { get; init; }

    /// <summary>Reads types that need their own rules (event bindings, colours); returns false to fall back to the general rules.</summary>
    public ICustomValueReader? Custom { get; init; }

    public void Error(ValueSite site, int line, string message) =>
        Errors.Add(new ContentError(File, line, site.Path, site.Field, message));

    /// <summary>
    /// Reads the members of object node <paramref name="node"/> into <paramref name="owner"/>, by
    /// each member's name or an older name. Unwritten members keep their values.
    /// </summary>
    public void ReadMembers(object owner, ContentNode node, string path, string fieldPrefix, bool insideValueType = false)
    {
        var type = ContentFields.Of(owner.GetType());
        var written = new Dictionary<ContentField, string>();
        foreach (var prop in node.Properties)
        {
            var field = fieldPrefix.Length == 0 ? prop.Name : fieldPrefix + "." + prop.Name;
            var member = type.Find(prop.Name);
            var site = new ValueSite(path, field, LoadWhenUsed: member?.LoadsWhenUsed ?? false);
            if (member is null)
            {
                Error(site, prop.Line, $"expected a field of {type.Type.Name}, found unknown field \"{prop.Name}\"");
                continue;
            }

            if (!written.TryAdd(member, prop.Name))
            {
                Error(site, prop.Line, $"expected \"{member.Name}\" written once, found it written again (as \"{written[member]}\")");
                continue;
            }

            var target = owner;
            if (TryRead(prop.Value, member.Type, member.Range, site, member.GetValue(owner), v => member.SetValue(target, v), insideValueType, out var value))
            {
                if (member.IsSoundName && value is string { Length: > 0 } sound && SoundExists is { } exists && !exists(sound))
                {
                    Error(site, prop.Line, $"expected the name of a sound recipe of sounds/, found \"{sound}\", no such recipe");
                    continue;
                }

                if (member.ShownIn is { } shownIn && value is string { Length: > 0 } text && TextFit?.Misfit(shownIn, text) is { } misfit)
                {
                    Error(site, prop.Line, misfit);
                }

                try
                {
                    member.SetValue(owner, value);
                }
                catch (Exception e)
                {
                    Error(site, prop.Line, $"expected a value {member.Name} accepts, found it refused: {e.GetBaseException().Message}");
                }
            }
        }
    }

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/>. <paramref name="current"/> is the
    /// value already held (records read into it, keeping unwritten fields); <paramref name="assignLater"/>
    /// stores a reference once it is resolved.
    /// </summary>
    public bool TryRead(ContentNode node, Type type, AllowedRangeAttribute? range, ValueSite site, object? current,
        Action<object?> assignLater, bool insideValueType, out object? value)
    {
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return node.Kind == ContentNodeKind.Null || TryRead(node, underlying, range, site, null, assignLater, insideValueType, out value);
        }

        if (Custom is not null && Custom.TryRead(this, node, type, site, current, assignLater, insideValueType, out value, out var ok))
        {
            return ok;
        }

        if (IsReference(type))
        {
            return TryReadReference(node, type, site, assignLater, insideValueType);
        }

        if (type == typeof(string))
        {
            if (node.Kind is ContentNodeKind.String or ContentNodeKind.Null)
            {
                value = node.Text;
                return true;
            }

            return Fail(site, node, "a string");
        }

        if (type == typeof(bool))
        {
            value = node.Bool;
            return node.Kind == ContentNodeKind.Bool || Fail(site, node, "true or false");
        }

        if (type.IsEnum)
        {
            return TryReadEnum(node, type, site, out value);
        }

        if (IsNumber(type))
        {
            return TryReadNumber(node, type, range, site, out value);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return TryReadVector(node, type, site, out value);
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return TryReadList(node, type, range, site, insideValueType, out value);
        }

        if (IsRecord(type))
        {
            return TryReadRecord(node, type, site, current, insideValueType, out value);
        }

        Error(site, node.Line, $"expected a field of a type content can hold, found a field of type {type.Name}");
        return false;
    }

    private bool TryReadReference(ContentNode node, Type type, ValueSite site, Action<object?> assignLater, bool insideValueType)
    {
        if (node.Kind == ContentNodeKind.Null)
        {
            return true;
        }

        if (node.Kind != ContentNodeKind.String)
        {
            return Fail(site, node, "a path to an object (\"/Root/Child\")");
        }

        if (insideValueType)
        {
            Error(site, node.Line, $"expected a value, found a reference inside a value type ({type.Name} cannot be held by a struct)");
            return false;
        }

        ReferenceFound?.Invoke(site with { Line = node.Line }, node.Text!, type, assignLater);
        return false;
    }

    private bool TryReadList(ContentNode node, Type type, AllowedRangeAttribute? range, ValueSite site, bool insideValueType, out object? value)
    {
        value = null;
        if (node.Kind == ContentNodeKind.Null)
        {
            return true;
        }

        if (node.Kind != ContentNodeKind.Array)
        {
            return Fail(site, node, "a list");
        }

        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        IList list = type.IsArray ? Array.CreateInstance(element, node.Items.Count) : (IList)Activator.CreateInstance(type)!;
        var ok = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            var index = i;
            if (!type.IsArray)
            {
                list.Add(element.IsValueType ? Activator.CreateInstance(element) : null);
            }

            var itemSite = site with { Field = $"{site.Field}[{i}]" };
            if (TryRead(node.Items[i], element, range, itemSite, null, v => list[index] = v, insideValueType, out var item))
            {
                list[i] = item;
            }
            else if (!IsReference(element))
            {
                ok = false;
            }
        }

        value = list;
        return ok;
    }

    private bool TryReadRecord(ContentNode node, Type type, ValueSite site, object? current, bool insideValueType, out object? value)
    {
        value = null;
        if (node.Kind == ContentNodeKind.Null && !type.IsValueType)
        {
            return true;
        }

        if (node.Kind != ContentNodeKind.Object)
        {
            return Fail(site, node, $"an object ({type.Name})");
        }

        var before = Errors.Count;
        var record = current ?? Activator.CreateInstance(type)!;
        ReadMembers(record, node, site.Path, site.Field, insideValueType || type.IsValueType);
        value = record;
        return Errors.Count == before;
    }

    public bool Fail(ValueSite site, ContentNode node, string expected)
    {
        Error(site, node.Line, $"expected {expected}, found {node.Describe()}");
        return false;
    }

    private static bool IsRecord(Type type) =>
        !type.IsPrimitive && !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);
}

/// <summary>
/// Where a value is written: the object/component path and the field within it; <paramref name="LoadWhenUsed"/> when the
/// field is marked <see cref="LoadedWhenUsedAttribute"/>.
/// </summary>
internal readonly record struct ValueSite(string Path, string Field, int Line = 0, bool LoadWhenUsed = false);

/// <summary>Reads types that need their own rules.</summary>
internal interface ICustomValueReader
{
    /// <summary>Returns true when it handled <paramref name="type"/>; <paramref name="ok"/> then says whether the value was read.</summary>
    bool TryRead(ContentValueReader reader, ContentNode node, Type type, ValueSite site, object? current,
        Action<object?> assignLater, bool insideValueType, out object? value, out bool ok);
}

/// <summary>Which field types content can hold, so a component that cannot be authored is found by a test, not by a level file.</summary>
public static class ContentTypes
{
    /// <summary>Whether a field of <paramref name="type"/> can be written in content (records: every authored field of theirs too).</summary>
    public static bool CanHold(Type type) => CanHold(type, []);

    private static bool CanHold(Type type, HashSet<Type> seen)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string) || type == typeof(bool) || type.IsEnum || type == typeof(float) || type == typeof(double)
            || (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint))
            || type == typeof(System.Numerics.Vector2) || type == typeof(System.Numerics.Vector3) || type == typeof(System.Numerics.Vector4)
            || type == typeof(System.Numerics.Quaternion) || type == typeof(Rendering.Color)
            || type == typeof(EventBinding) || type == typeof(EventBindingList) || ContentReferences.IsReference(type)
            || type == typeof(Animation.AnimatorController) || type == typeof(Animation.AnimationClip))
        {
            return true;
        }

        if (type.IsArray)
        {
            return CanHold(type.GetElementType()!, seen);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CanHold(type.GetGenericArguments()[0], seen);
        }

        if (type.IsPrimitive || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)
            || typeof(System.Collections.IEnumerable).IsAssignableFrom(type) || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
        {
            return false;
        }

        return !seen.Add(type) || ContentFields.Of(type).Fields.All(f => CanHold(f.Type, seen));
    }
}
