namespace Lightfinger.Platform.Content;

/// <summary>
/// Marks a public instance method of a component that content may name in an event binding (a
/// button's click, an animation event). The method takes no argument or one of int, float, bool,
/// string or an enum.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BindableAttribute : Attribute;
