/*
 * Turns a fixed event list into pointer state, using an index that only moves forward, so the list
 * has to be sorted by frame.
 */
using System.Numerics;
using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Desktop;

/// <summary>Replays scripted pointer events on the frames they name (frame numbers as the runtime counts them).</summary>
internal sealed class ScriptedPointer(IReadOnlyList<ScriptedInputEvent> events) : IInputSource
{
    private int next;

    public void Sample(int frame, InputState state)
    {
        // Takes all events that are due, late ones included. A down and an up on the same frame
        // therefore leave Pressed and Released both set and Held false.
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            state.Pointer.Position = new Vector2(e.X, e.Y);
            switch (e.Kind)
            {
                case ScriptedInputKind.PointerDown:
                    state.Pointer.Pressed = true;
                    state.Pointer.Held = true;
                    break;
                case ScriptedInputKind.PointerUp:
                    state.Pointer.Released = true;
                    state.Pointer.Held = false;
                    break;
            }
        }
    }
}
