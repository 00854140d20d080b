using System.Numerics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Input;

/// <summary>
/// Plays a scripted input file into the game frame by frame, in place of the mouse: a down event
/// presses and holds the pointer at its position, moves keep it held, an up event releases it.
/// A script made for one screen (<paramref name="madeFor"/>) has its positions scaled, each axis on its own,
/// to <see cref="Screen"/>, the running one, once that is set.
/// </summary>
public sealed class ScriptedInputSource(IReadOnlyList<ScriptedInputEvent> events, ScriptScreen? madeFor = null) : IInputSource
{
    private readonly IReadOnlyList<ScriptedInputEvent> _events = events;
    private int _next;

    /// <summary>The running screen the positions are scaled to; null plays them as written.</summary>
    public ScreenInfo? Screen { get; set; }

    private Vector2 Place(in ScriptedInputEvent e)
    {
        if (madeFor is not { } from || Screen is not { Width: > 0, Height: > 0 } to || (from.Width == to.Width && from.Height == to.Height))
            return new(e.X, e.Y);
        return new(e.X * to.Width / from.Width, e.Y * to.Height / from.Height);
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
                    state.Pointer.Position = Place(e);
                    break;
                case ScriptedInputKind.PointerMove:
                    state.Pointer.Position = Place(e);
                    break;
                case ScriptedInputKind.PointerUp:
                    state.Pointer.Released = state.Pointer.Held;
                    state.Pointer.Held = false;
                    state.Pointer.Position = Place(e);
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
