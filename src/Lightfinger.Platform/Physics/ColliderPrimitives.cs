using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

/// <summary>A collider's geometry as the engine builds it.</summary>
internal static class ColliderPrimitives
{
    private const float MinExtent = ColliderGeometry.MinExtent;

    /// <summary>
    /// The linear part that places the primitive in the body's frame: the rotation, and for a cone also the sizes
    /// (Jitter's unit cone points its apex along +Y; here it points along −Z of the rotation).
    /// </summary>
    public static JMatrix Transformation(this in ColliderGeometry g)
    {
        var rotation = JMatrix.CreateFromQuaternion(g.Rotation);
        if (g.Kind != ColliderShapeKind.Cone)
        {
            return rotation;
        }

        float rx = MathF.Max(MathF.Abs(g.Size.X), MinExtent);
        float ry = MathF.Max(MathF.Abs(g.Size.Y), MinExtent);
        float length = MathF.Max(MathF.Abs(g.Size.Z), MinExtent);
        var sizes = JMatrix.FromColumns(new JVector(rx, 0f, 0f), new JVector(0f, 0f, -length), new JVector(0f, ry, 0f));
        return rotation * sizes;
    }

    /// <summary>Builds the Jitter primitive, clamping degenerate sizes so Jitter never throws.</summary>
    public static RigidBodyShape CreatePrimitive(this in ColliderGeometry g)
    {
        switch (g.Kind)
        {
            case ColliderShapeKind.Box:
                return new BoxShape(MathF.Max(MathF.Abs(g.Size.X), MinExtent), MathF.Max(MathF.Abs(g.Size.Y), MinExtent),
                    MathF.Max(MathF.Abs(g.Size.Z), MinExtent));
            case ColliderShapeKind.Sphere:
                return new SphereShape(MathF.Max(MathF.Abs(g.Radius), MinExtent));
            case ColliderShapeKind.Cone:
                // Unit size: the sizes live in the transformation, so one axis each can scale.
                return new ConeShape(1f, 1f);
            default:
                float r = MathF.Max(MathF.Abs(g.Radius), MinExtent);
                // Jitter's capsule length excludes the caps.
                float length = MathF.Max(MathF.Abs(g.Height) - 2f * r, MinExtent);
                return new CapsuleShape(r, length);
        }
    }
}
