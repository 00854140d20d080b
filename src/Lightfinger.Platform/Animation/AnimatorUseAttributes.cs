namespace Lightfinger.Platform.Animation;

/// <summary>
/// An animator parameter a component's code sets, by name and kind, on the animator it drives: the one its
/// <see cref="Field"/> names (an animator, or another component: then the first animator on that one's object or
/// below), or else the first animator on its own object or below. <c>validate</c> checks every name
/// against the controller that animator plays, so a renamed parameter is a content error, not a silent no-op.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class SetsAnimatorParameterAttribute(string name, AnimatorParameterType type) : Attribute
{
    /// <summary>The parameter's name in the controller.</summary>
    public string Name { get; } = name;

    /// <summary>The kind the code sets it as.</summary>
    public AnimatorParameterType Type { get; } = type;

    /// <summary>The component's field holding the animator, or a component whose object carries it; null for the first animator on its own object or below.</summary>
    public string? Field { get; init; }
}

/// <summary>
/// An animator state a component's code reads by name (it waits for it or times something by it); checked like
/// <see cref="SetsAnimatorParameterAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class ReadsAnimatorStateAttribute(string name) : Attribute
{
    /// <summary>The state's name in one of the controller's layers.</summary>
    public string Name { get; } = name;

    /// <summary>The component's field holding the animator, or a component whose object carries it; null for the first animator on its own object or below.</summary>
    public string? Field { get; init; }
}
