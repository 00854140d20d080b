/*
 * Stores pointer actions from a test and copies them into the input state when Sample runs. Press
 * and release are one-frame signals cleared after sampling; the held state and position last until
 * changed.
 */
using System.Numerics;
using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Support;

/// <summary>A pointer a test moves by hand: press, move and release take effect in the next frame.</summary>
internal sealed class TestPointer : IInputSource
{
    private bool _down;
    private bool _pressed;
    private bool _released;
    private Vector2 _position;

    public bool CapturedByUi { get; set; }

    public void Press(float x, float y)
    {
        _down = true;
        _pressed = true;
        _position = new Vector2(x, y);
    }

    public void MoveTo(float x, float y) => _position = new Vector2(x, y);

    public void MoveBy(float dx, float dy) => _position += new Vector2(dx, dy);

    public void Release()
    {
        _down = false;
        _released = true;
    }

    public void Sample(int frame, InputState state)
    {
        state.Pointer.Pressed = _pressed;
        state.Pointer.Released = _released;
        state.Pointer.Held = _down;
        state.Pointer.Position = _position;
        // UI capture counts only while the pointer is down. Press and Release before the same
        // sample give Pressed and Released together, with Held false.
        state.Pointer.CapturedByUi = CapturedByUi && _down;
        _pressed = false;
        _released = false;
    }
}
