using System.Diagnostics.CodeAnalysis;

namespace Lightfinger.Platform.Objects;

/// <summary>
/// The one test for "missing or destroyed": a reference to a destroyed object, transform or
/// component reads as missing everywhere.
/// </summary>
public static class ObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) =>
        gameObject is not null && !gameObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.GameObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;
}
