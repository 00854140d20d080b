using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A cone collider with its apex at <see cref="Apex"/> (object space), opening along the object's +Z: <see cref="Length"/>
/// metres long with a base of <see cref="Radius"/> metres. It matches the cone mesh at the defaults. Each scale axis
/// scales its own direction, so a scaled ray widens, flattens or lengthens with its object (an uneven x and y scale
/// gives an elliptic base).
/// </summary>
public sealed class ConeCollider : Collider
{
    public float Length { get; set; } = 1f;

    public float Radius { get; set; } = 0.5f;

    public Vector3 Apex { get; set; }

    internal override ColliderGeometry LocalGeometry(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return ColliderGeometry.Cone(Radius * s.X, Radius * s.Y, Length * s.Z, Apex * scale, Quaternion.Identity);
    }
}
