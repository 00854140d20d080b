using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// Marks a figure (a character, the player's hand): while enabled, the opaque meshes of this object and everything
/// below it are drawn after the see-through ones. A translucent vision ray then never tints a figure it passes in
/// front of or behind; it reads as lying on the floor and the furniture, where it catches. A ray's footprint
/// (<see cref="ConeFootprint"/>) is drawn after the figures, over any part of one that lies beyond it: a look aimed at
/// the looker's own lap or hands still shows where it catches.
/// </summary>
public sealed class Figure : Component
{
}
