using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Characters;

/// <summary>A marker for characters meant to take input; it has no values and does nothing.</summary>
public sealed class InputController : Component
{
}
