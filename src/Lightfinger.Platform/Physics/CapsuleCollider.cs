using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A capsule collider along the object's Y axis: <see cref="Radius"/> and total <see cref="Height"/> (caps included)
/// in metres, centred at <see cref="Center"/> (object space). Y scale scales the height, the larger of X and Z the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public Vector3 Center { get; set; }

    internal override ColliderGeometry LocalGeometry(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = Radius * MathF.Max(s.X, s.Z);
        return ColliderGeometry.Capsule(r, MathF.Max(Height * s.Y, 2f * r), Center * scale, Quaternion.Identity);
    }
}
