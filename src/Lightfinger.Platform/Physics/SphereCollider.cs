using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> metres at <see cref="Center"/> (object space); the largest scale axis scales the Radius.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public Vector3 Center { get; set; }

    internal override ColliderGeometry LocalGeometry(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return ColliderGeometry.Sphere(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), Center * scale, Quaternion.Identity);
    }
}
