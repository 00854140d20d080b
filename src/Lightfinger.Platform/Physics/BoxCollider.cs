using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>A box collider: full <see cref="Size"/> in metres along the object's axes, centred at <see cref="Center"/> (object space).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    internal override ColliderGeometry LocalGeometry(Vector3 scale) =>
        ColliderGeometry.Box(Vector3.Abs(Size * scale), Center * scale, Quaternion.Identity);
}
