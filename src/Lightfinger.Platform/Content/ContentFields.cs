using System.Collections.Concurrent;
using System.Reflection;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Content;

/// <summary>
/// The fields content may write on a type: exactly its <see cref="AuthoredMembers"/> (what
/// instantiating a template copies), each found by its name or a <see cref="PreviouslyNamedAttribute"/>
/// name, with its <see cref="AllowedRangeAttribute"/>. Built once per type and cached; any thread.
/// </summary>
public sealed class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentFields> Cache = new();

    private readonly Dictionary<string, ContentField> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentField> _byOlderName = new(StringComparer.Ordinal);

    private ContentFields(Type type)
    {
        Type = type;
        Fields = AuthoredMembers.Of(type).Select(m => new ContentField(m)).ToList();
        foreach (var f in Fields)
        {
            _byName.TryAdd(f.Name, f);
        }

        foreach (var f in Fields)
        {
            foreach (var old in f.OlderNames)
            {
                if (!_byName.ContainsKey(old))
                {
                    _byOlderName.TryAdd(old, f);
                }
            }
        }
    }

    public Type Type { get; }

    public IReadOnlyList<ContentField> Fields { get; }

    /// <summary>The content fields of <paramref name="type"/> (cached).</summary>
    public static ContentFields Of(Type type) => Cache.GetOrAdd(type, static t => new ContentFields(t));

    /// <summary>Finds a field by its name or, failing that, by one of its older names.</summary>
    public ContentField? Find(string name) =>
        _byName.TryGetValue(name, out var f) ? f : _byOlderName.GetValueOrDefault(name);
}

/// <summary>One authored field with the names it was written under before and its declared range.</summary>
public sealed class ContentField
{
    private readonly AuthoredMember _member;

    internal ContentField(AuthoredMember member)
    {
        _member = member;
        OlderNames = member.Member.GetCustomAttribute<PreviouslyNamedAttribute>()?.Names ?? [];
        Range = member.Member.GetCustomAttribute<AllowedRangeAttribute>();
        IsSoundName = member.Member.IsDefined(typeof(SoundNameAttribute));
        ShownIn = member.Member.GetCustomAttribute<ShownInAttribute>();
        LoadsWhenUsed = member.Member.IsDefined(typeof(LoadedWhenUsedAttribute));
    }

    public string Name => _member.Name;

    public Type Type => _member.Type;

    public IReadOnlyList<string> OlderNames { get; }

    /// <summary>The declared range, or null.</summary>
    public AllowedRangeAttribute? Range { get; }

    /// <summary>Whether the field names a sound recipe (<see cref="SoundNameAttribute"/>).</summary>
    public bool IsSoundName { get; }

    /// <summary>The label the field's text is shown in (<see cref="ShownInAttribute"/>), or null.</summary>
    public ShownInAttribute? ShownIn { get; }

    /// <summary>Whether a template the field names is loaded when first used (<see cref="LoadedWhenUsedAttribute"/>).</summary>
    public bool LoadsWhenUsed { get; }

    public object? GetValue(object owner) => _member.GetValue(owner);

    public void SetValue(object owner, object? value) => _member.SetValue(owner, value);
}
