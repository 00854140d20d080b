using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lightfinger.Platform.Objects;

/// <summary>
/// The authored values of a component or plain record type: what content files may set and what
/// instantiating a template copies. These are the public instance fields not marked
/// <see cref="NonSerializedAttribute"/>, the non-public instance fields marked
/// <see cref="AuthoredAttribute"/>, and the public read-write properties declared below
/// <see cref="Component"/> not marked <see cref="NotAuthoredAttribute"/>, in declaration order from the
/// base type down.
/// </summary>
public static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<AuthoredMember>> s_cache = new();

    public static IReadOnlyList<AuthoredMember> Of(Type type) => s_cache.GetOrAdd(type, Find);

    private static IReadOnlyList<AuthoredMember> Find(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Push(t);
        }

        var members = new List<AuthoredMember>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                bool authored = f.IsPublic
                    ? f.GetCustomAttribute<NonSerializedAttribute>() is null && !f.IsInitOnly && f.GetCustomAttribute<NotAuthoredAttribute>() is null
                    : f.GetCustomAttribute<AuthoredAttribute>() is not null;
                if (authored && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    members.Add(new AuthoredMember(f));
                }
            }

            foreach (var p in t.GetProperties(Declared).OrderBy(p => p.MetadataToken))
            {
                if (p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                    && p.GetCustomAttribute<NotAuthoredAttribute>() is null)
                {
                    members.Add(new AuthoredMember(p));
                }
            }
        }

        return members;
    }
}

/// <summary>Marks a public field or property that is run-time state, not an authored value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotAuthoredAttribute : Attribute
{
}

/// <summary>
/// One authored field or property. An auto-property (both accessors compiler-made and not overridable) is read and
/// written through its backing field, which is what its accessors do: reflection then calls no method, so nothing
/// is compiled at run time for it however often it is copied.
/// </summary>
public sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal AuthoredMember(FieldInfo field)
    {
        _field = field;
        Member = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal AuthoredMember(PropertyInfo property)
    {
        _property = property;
        _field = BackingFieldOf(property);
        Member = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The field or property, for reading its attributes.</summary>
    public MemberInfo Member { get; }

    /// <summary>Whether reading and writing go through the backing field of an auto-property.</summary>
    internal bool UsesBackingField => _property is not null && _field is not null;

    public object? GetValue(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    public override string ToString() => Name;

    private static FieldInfo? BackingFieldOf(PropertyInfo property)
    {
        if (!IsPlainAccessor(property.GetMethod) || !IsPlainAccessor(property.SetMethod))
        {
            return null;
        }

        var field = property.DeclaringType!.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return field is not null && field.FieldType == property.PropertyType && field.IsDefined(typeof(CompilerGeneratedAttribute)) ? field : null;
    }

    private static bool IsPlainAccessor(MethodInfo? accessor) =>
        accessor is not null && (!accessor.IsVirtual || accessor.IsFinal) && accessor.IsDefined(typeof(CompilerGeneratedAttribute));
}
