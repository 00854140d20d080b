using Jitter2.Collision.Shapes;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A collider as Jitter sees it: the primitive placed in its body's frame, plus the layer, trigger flag and owner
/// the broad-phase filter and the reports need. The attached shape must carry these (a wrapper hides subclasses).
/// </summary>
internal sealed class PhysicsShape : TransformedShape
{
    public PhysicsShape(int id, in ColliderGeometry geometry, int layer, bool isTrigger, object? owner)
        : base(geometry.CreatePrimitive(), geometry.Offset, geometry.Transformation())
    {
        Id = id;
        Geometry = geometry;
        Layer = layer & 31;
        IsTrigger = isTrigger;
        Owner = owner;
    }

    /// <summary>Scene-unique id in creation order; pair keys and report order are built from it.</summary>
    public int Id { get; }

    public ColliderGeometry Geometry { get; private set; }

    public int Layer { get; set; }

    public bool IsTrigger { get; }

    /// <summary>The collider component (or a test's tag) this shape stands for.</summary>
    public object? Owner { get; }

    /// <summary>The ragdoll this shape is a part of, or null.</summary>
    public RagdollParts? Group { get; init; }

    /// <summary>Which part of <see cref="Group"/> it is.</summary>
    public int Part { get; init; } = -1;

    /// <summary>The body this shape is attached to; null once removed.</summary>
    public PhysicsBody? Body { get; internal set; }

    /// <summary>Shapes this one is in contact with (begun and not yet ended), in begin order.</summary>
    public List<PhysicsShape> Touching { get; } = new(8);

    /// <summary>Key of an unordered pair of shapes: the smaller id in the high half.</summary>
    /// <summary>Places the same primitive anew: <paramref name="geometry"/> must build the primitive this shape wraps.</summary>
    public void Reshape(in ColliderGeometry geometry)
    {
        Translation = geometry.Offset;
        Transformation = geometry.Transformation();
        Geometry = geometry;
    }

    public static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
