namespace Lightfinger.Platform.Input;

/// <summary>
/// Plays a scripted input file into the game frame by frame, in place of the mouse: a down event
/// presses and holds the pointer at its position, moves keep it held, an up event releases it.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly IReadOnlyList<ScriptedInputEvent> _events;
    private int _next;

    public ScriptedInputSource(IReadOnlyList<ScriptedInputEvent> events)
    {
        _events = events;
    }

    public void Sample(int frame, InputState state)
    {
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case ScriptedInputKind.PointerDown:
                    state.Pointer.Pressed = !state.Pointer.Held;
                    state.Pointer.Held = true;
                    state.Pointer.Position = new(e.X, e.Y);
                    break;
                case ScriptedInputKind.PointerMove:
                    state.Pointer.Position = new(e.X, e.Y);
                    break;
                case ScriptedInputKind.PointerUp:
                    state.Pointer.Released = state.Pointer.Held;
                    state.Pointer.Held = false;
                    state.Pointer.Position = new(e.X, e.Y);
                    break;
                case ScriptedInputKind.Key when e.Key is not null && TryParseKey(e.Key, out var key):
                    state.PressKey(key);
                    break;
            }
        }
    }

    /// <summary>Key names as scripts write them: "O", "F11", "Space", "7".</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }

        // Enum parsing also takes numbers and comma lists; only a named key counts.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
