using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A collider's world shape for a debug view: <see cref="World"/> places the shape's centre (rotation and
/// translation, row-vector convention); a box has full <see cref="Size"/>, a sphere <see cref="Radius"/>, a capsule
/// along its local Y <see cref="Radius"/> and total <see cref="Height"/>. Sizes are in metres, world scale included.
/// </summary>
public readonly record struct ColliderDebugShape(
    Collider Collider, ColliderShapeKind Kind, Matrix4x4 World, Vector3 Size, float Radius, float Height, bool IsTrigger, bool IsStatic);
