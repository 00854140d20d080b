using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// While enabled, the opaque meshes of this object and everything below it are drawn over the rest of the scene (still
/// hiding one another by depth): the player's forearm and sleeve, which reach in from the viewer, then pass over an
/// officer standing between the hand and the camera, or over a desk, instead of running through them.
/// </summary>
public sealed class DrawnOverScene : Component
{
}
