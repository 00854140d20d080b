namespace Lightfinger.Platform.Content;

/// <summary>
/// Names a field was written under in older content. Content that uses one of these names is read
/// into the field; the current name wins when both are written.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class PreviouslyNamedAttribute(params string[] names) : Attribute
{
    public IReadOnlyList<string> Names { get; } = names;
}
