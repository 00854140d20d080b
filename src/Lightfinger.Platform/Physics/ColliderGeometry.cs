using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>The kind of primitive a collider is built from.</summary>
public enum ColliderShapeKind
{
    Box,
    Sphere,
    Capsule,

    /// <summary>A cone along local +Z: <c>Size</c> holds the base's x and y radii and the length.</summary>
    Cone,
}

/// <summary>
/// A collider's primitive in its body's frame, with the world scale already applied: a box of full
/// <see cref="Size"/>, a sphere of <see cref="Radius"/>, a capsule along local Y of <see cref="Radius"/> and total
/// <see cref="Height"/> (caps included), or a cone along local +Z whose <see cref="Size"/> holds the base's x and y radii
/// and the length; placed at <see cref="Offset"/> (a cone's centre of mass, a quarter of its length from the base) and
/// turned by <see cref="Rotation"/>.
/// </summary>
internal readonly record struct ColliderGeometry(
    ColliderShapeKind Kind, Vector3 Size, float Radius, float Height, Vector3 Offset, Quaternion Rotation)
{
    /// <summary>The smallest extent a primitive is built with, so a degenerate size never reaches the engine.</summary>
    public const float MinExtent = 1e-4f;

    public static ColliderGeometry Box(Vector3 size, Vector3 offset, Quaternion rotation) =>
        new(ColliderShapeKind.Box, size, 0f, 0f, offset, rotation);

    public static ColliderGeometry Sphere(float radius, Vector3 offset, Quaternion rotation) =>
        new(ColliderShapeKind.Sphere, Vector3.Zero, radius, 0f, offset, rotation);

    public static ColliderGeometry Capsule(float radius, float height, Vector3 offset, Quaternion rotation) =>
        new(ColliderShapeKind.Capsule, Vector3.Zero, radius, height, offset, rotation);

    /// <summary>A cone with its apex at <paramref name="apex"/> opening along +Z of <paramref name="rotation"/>.</summary>
    public static ColliderGeometry Cone(float radiusX, float radiusY, float length, Vector3 apex, Quaternion rotation)
    {
        var centre = apex + Vector3.Transform(new Vector3(0f, 0f, ConeCentreFromApex * length), rotation);
        return new(ColliderShapeKind.Cone, new Vector3(radiusX, radiusY, length), 0f, 0f, centre, rotation);
    }

    /// <summary>Where a cone's centre of mass lies from its apex, as a fraction of its length.</summary>
    public const float ConeCentreFromApex = 0.75f;

    // Written out because the compiler's version compares Kind through EqualityComparer<ColliderShapeKind>.Default,
    // which boxes both values in the players' build (precompiled with the runtime as one composite image), and this
    // comparison runs for every collider every step.
    public bool Equals(ColliderGeometry other) =>
        Kind == other.Kind && Size.Equals(other.Size) && Radius.Equals(other.Radius) && Height.Equals(other.Height)
        && Offset.Equals(other.Offset) && Rotation.Equals(other.Rotation);

    public override int GetHashCode() => HashCode.Combine((int)Kind, Size, Radius, Height, Offset, Rotation);

    /// <summary>
    /// True when both build the same Jitter primitive, so one can become the other by its placement alone: any two
    /// cones (their sizes live in the transformation), or shapes of one kind and the same sizes.
    /// </summary>
    public bool SamePrimitive(in ColliderGeometry other) =>
        Kind == other.Kind && (Kind == ColliderShapeKind.Cone || (Size == other.Size && Radius == other.Radius && Height == other.Height));

    /// <summary>
    /// True when the two geometries differ by more than 0.1 mm or about 0.1° (a child collider's pose relative to its
    /// moving body is recomputed every step; float noise must not rebuild it).
    /// </summary>
    public bool DiffersFrom(in ColliderGeometry other)
    {
        const float eps = 1e-4f;
        return Kind != other.Kind
            || (Size - other.Size).LengthSquared() > eps * eps
            || MathF.Abs(Radius - other.Radius) > eps
            || MathF.Abs(Height - other.Height) > eps
            || (Offset - other.Offset).LengthSquared() > eps * eps
            || MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) < 1f - 5e-7f;
    }
}
