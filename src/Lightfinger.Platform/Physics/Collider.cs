using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>A collision shape on an object; a trigger volume when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and produces no collision response.</summary>
    public bool IsTrigger { get; set; }
}
