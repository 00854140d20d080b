namespace Lightfinger.Platform.Input;

/// <summary>This frame's input, written by an <see cref="IInputSource"/> at the start of each frame.</summary>
public sealed class InputState
{
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    public PointerState Pointer;

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    /// <summary>Marks a key as pressed this frame.</summary>
    public void PressKey(Key key)
    {
        if ((uint)key < (uint)_pressed.Length)
        {
            _pressed[(int)key] = true;
        }
    }

    /// <summary>Clears the per-frame flags (pressed keys, pointer edges, the UI's capture); keeps the held state and position.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Pointer.Pressed = false;
        Pointer.Released = false;
        Pointer.CapturedByUi = false;
    }
}
