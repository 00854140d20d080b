using Lightfinger.Platform.Input;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The window's mouse and keyboard as the game's input: the left button is the primary pointer,
/// its position in game-viewport pixels with the origin bottom left and y up. Read from what
/// raylib polled at the end of the previous frame; keys as the window collected them in its
/// BeginFrame, so a key tapped within one frame still counts; a click whose press and release both came
/// within one frame (<see cref="DesktopWindow.QuickClick"/>) is played as a press and, next frame, its release. Main thread only; allocates nothing.
/// </summary>
internal sealed class DesktopInput(DesktopWindow window) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private bool releaseOwed;

    public void Sample(int frame, InputState state)
    {
        var viewport = window.Viewport;
        state.Pointer.Position = viewport.ToGamePixels(Raylib.GetMousePosition());
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // A quick click is played as a press this frame and its release the next, so each half is seen.
        if (releaseOwed)
        {
            releaseOwed = false;
            released |= !held;
        }
        else if (window.QuickClick)
        {
            (pressed, held, releaseOwed) = (true, true, true);
        }

        state.Pointer.Pressed = pressed;
        state.Pointer.Held = held;
        state.Pointer.Released = released;
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (window.WasKeyPressed(raylibKey))
            {
                state.PressKey(key);
            }
        }
    }

    /// <summary>The raylib key for a game key (Null for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in KeyMap)
        {
            if (k == key)
            {
                return r;
            }
        }

        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map.Add((k, KeyboardKey.A + (k - Key.A)));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }

        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        ]);
        return [.. map];
    }
}
