using System.Collections.Concurrent;
using System.Reflection;

namespace Lightfinger.Platform.Content;

/// <summary>
/// The authored members of a type: public instance fields not marked <see cref="NonSerializedAttribute"/>,
/// non-public instance fields marked [Authored] (declared anywhere up the hierarchy), and, for types of
/// the platform assembly, public settable instance properties declared below the engine's base types.
/// Built once per type by reflection and cached; safe to read from any thread.
/// </summary>
public sealed class AuthoredType
{
    private const string AuthoredAttributeName = "Lightfinger.Platform.Objects.AuthoredAttribute";
    private const string EngineNamespace = "Lightfinger.Platform.Objects";
    private static readonly ConcurrentDictionary<Type, AuthoredType> Cache = new();

    private readonly Dictionary<string, AuthoredMember> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AuthoredMember> _byOlderName = new(StringComparer.Ordinal);

    private AuthoredType(Type type)
    {
        Type = type;
        var members = new List<AuthoredMember>();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!IsNotSerialized(f) && !f.IsInitOnly)
            {
                members.Add(new AuthoredMember(f));
            }
        }

        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && f.CustomAttributes.Any(a => a.AttributeType.FullName == AuthoredAttributeName))
                {
                    members.Add(new AuthoredMember(f));
                }
            }
        }

        if (type.Assembly == typeof(AuthoredType).Assembly)
        {
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.CanWrite && p.SetMethod!.IsPublic && p.CanRead && p.GetIndexParameters().Length == 0
                    && p.DeclaringType?.Namespace != EngineNamespace)
                {
                    members.Add(new AuthoredMember(p));
                }
            }
        }

        Members = members;
        foreach (var m in members)
        {
            _byName.TryAdd(m.Name, m);
        }

        foreach (var m in members)
        {
            foreach (var old in m.OlderNames)
            {
                if (!_byName.ContainsKey(old))
                {
                    _byOlderName.TryAdd(old, m);
                }
            }
        }
    }

    public Type Type { get; }

    public IReadOnlyList<AuthoredMember> Members { get; }

    // [NonSerialized] is a pseudo-attribute kept in the field's metadata flags.
#pragma warning disable SYSLIB0050
    private static bool IsNotSerialized(FieldInfo f) => f.IsNotSerialized;
#pragma warning restore SYSLIB0050

    /// <summary>The authored members of <paramref name="type"/> (cached).</summary>
    public static AuthoredType For(Type type) => Cache.GetOrAdd(type, static t => new AuthoredType(t));

    /// <summary>Finds a member by its name or by one of its older names.</summary>
    public AuthoredMember? Find(string name) =>
        _byName.TryGetValue(name, out var m) ? m : _byOlderName.GetValueOrDefault(name);
}
