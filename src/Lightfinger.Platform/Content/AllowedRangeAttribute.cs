namespace Lightfinger.Platform.Content;

/// <summary>
/// The inclusive range an authored number must lie in (the inspector range). The loader reports a
/// written value outside it; for a list of numbers each element is checked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false)]
public sealed class AllowedRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    public bool Contains(double value) => value >= Min && value <= Max;
}
