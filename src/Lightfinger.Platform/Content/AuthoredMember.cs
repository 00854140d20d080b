/*
 * Puts a field and a property behind one GetValue and SetValue pair by keeping whichever
 * reflection handle its constructor was given, with the name, type and attributes read once at
 * construction.
 */
using System.Reflection;

namespace Lightfinger.Platform.Content;

/// <summary>One authored field (or platform property) of a component or plain record type.</summary>
public sealed class AuthoredMember
{
    /// <summary>
    /// Exactly one of these two handles is non-null, because each internal constructor sets its
    /// own; the null-forgiving uses of _property rely on that.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal AuthoredMember(FieldInfo field)
        : this(field, field.FieldType) => _field = field;

    internal AuthoredMember(PropertyInfo property)
        : this(property, property.PropertyType) => _property = property;

    private AuthoredMember(MemberInfo member, Type type)
    {
        Member = member;
        Name = member.Name;
        Type = type;
        OlderNames = member.GetCustomAttribute<PreviouslyNamedAttribute>()?.Names ?? [];
        Range = member.GetCustomAttribute<AllowedRangeAttribute>();
    }

    public MemberInfo Member { get; }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Names the field was written under before, from <see cref="PreviouslyNamedAttribute"/>.</summary>
    public IReadOnlyList<string> OlderNames { get; }

    /// <summary>The declared range, or null.</summary>
    public AllowedRangeAttribute? Range { get; }

    public object? GetValue(object owner) => _field is not null ? _field.GetValue(owner) : _property!.GetValue(owner);

    /// <summary>
    /// A struct owner must be passed as the box the caller keeps, since the write lands in that
    /// box.
    /// </summary>
    public void SetValue(object owner, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(owner, value);
        }
        else
        {
            _property!.SetValue(owner, value);
        }
    }
}
