using System.Numerics;

namespace Lightfinger.Platform.Input;

/// <summary>
/// The primary pointer (the first touch, or the left mouse button) in one frame. Positions are pixels
/// with the origin at the bottom left, x to the right and y upwards.
/// </summary>
public struct PointerState
{
    /// <summary>Went down this frame.</summary>
    public bool Pressed;

    /// <summary>Down during this frame (also in the frame it was pressed).</summary>
    public bool Held;

    /// <summary>Went up this frame.</summary>
    public bool Released;

    public Vector2 Position;

    /// <summary>The current press started on a UI control, which owns it: gameplay ignores it.</summary>
    public bool CapturedByUi;
}
