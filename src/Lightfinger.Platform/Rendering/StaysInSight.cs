using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// A small thing the player reaches for (a latch, a zip pull): while enabled, the meshes of this object and everything
/// below it are drawn <see cref="Distance"/> world units nearer the camera than they are, at the same place on screen.
/// A hand hovering over them, nearer than that, no longer hides them; anything further in front still does.
/// </summary>
public sealed class StaysInSight : Component
{
    /// <summary>How much nearer the camera the meshes are drawn, world units.</summary>
    public float Distance { get; set; } = 0.3f;
}
