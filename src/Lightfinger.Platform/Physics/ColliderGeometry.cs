using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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
    ColliderShapeKind Kind, JVector Size, float Radius, float Height, JVector Offset, JQuaternion Rotation)
{
    private const float MinExtent = 1e-4f;

    public static ColliderGeometry Box(JVector size, JVector offset, JQuaternion rotation) =>
        new(ColliderShapeKind.Box, size, 0f, 0f, offset, rotation);

    public static ColliderGeometry Sphere(float radius, JVector offset, JQuaternion rotation) =>
        new(ColliderShapeKind.Sphere, JVector.Zero, radius, 0f, offset, rotation);

    public static ColliderGeometry Capsule(float radius, float height, JVector offset, JQuaternion rotation) =>
        new(ColliderShapeKind.Capsule, JVector.Zero, radius, height, offset, rotation);

    /// <summary>A cone with its apex at <paramref name="apex"/> opening along +Z of <paramref name="rotation"/>.</summary>
    public static ColliderGeometry Cone(float radiusX, float radiusY, float length, JVector apex, JQuaternion rotation)
    {
        var centre = apex + JVector.Transform(new JVector(0f, 0f, ConeCentreFromApex * length), rotation);
        return new(ColliderShapeKind.Cone, new JVector(radiusX, radiusY, length), 0f, 0f, centre, rotation);
    }

    /// <summary>Where a cone's centre of mass lies from its apex, as a fraction of its length.</summary>
    public const float ConeCentreFromApex = 0.75f;

    /// <summary>
    /// The linear part that places the primitive in the body's frame: the rotation, and for a cone also the sizes
    /// (Jitter's unit cone points its apex along +Y; here it points along −Z of the rotation).
    /// </summary>
    public JMatrix Transformation()
    {
        var rotation = JMatrix.CreateFromQuaternion(Rotation);
        if (Kind != ColliderShapeKind.Cone)
        {
            return rotation;
        }

        float rx = MathF.Max(MathF.Abs(Size.X), MinExtent);
        float ry = MathF.Max(MathF.Abs(Size.Y), MinExtent);
        float length = MathF.Max(MathF.Abs(Size.Z), MinExtent);
        var sizes = JMatrix.FromColumns(new JVector(rx, 0f, 0f), new JVector(0f, 0f, -length), new JVector(0f, ry, 0f));
        return rotation * sizes;
    }

    /// <summary>Builds the Jitter primitive, clamping degenerate sizes so Jitter never throws.</summary>
    public RigidBodyShape CreatePrimitive()
    {
        switch (Kind)
        {
            case ColliderShapeKind.Box:
                return new BoxShape(MathF.Max(MathF.Abs(Size.X), MinExtent), MathF.Max(MathF.Abs(Size.Y), MinExtent),
                    MathF.Max(MathF.Abs(Size.Z), MinExtent));
            case ColliderShapeKind.Sphere:
                return new SphereShape(MathF.Max(MathF.Abs(Radius), MinExtent));
            case ColliderShapeKind.Cone:
                // Unit size: the sizes live in the transformation, so one axis each can scale.
                return new ConeShape(1f, 1f);
            default:
                float r = MathF.Max(MathF.Abs(Radius), MinExtent);
                // Jitter's capsule length excludes the caps.
                float length = MathF.Max(MathF.Abs(Height) - 2f * r, MinExtent);
                return new CapsuleShape(r, length);
        }
    }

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
            || MathF.Abs(JQuaternion.Dot(Rotation, other.Rotation)) < 1f - 5e-7f;
    }
}
