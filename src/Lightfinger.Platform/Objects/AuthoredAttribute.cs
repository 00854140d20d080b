namespace Lightfinger.Platform.Objects;

/// <summary>
/// Marks a non-public field as authored: content files may set it and instantiating a template
/// copies it. Public instance fields are authored unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
