using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.UI;

/// <summary>What a tap on the pause panel asked for.</summary>
public enum PauseChoice
{
    None,
    Resume,
    Quit,
}

/// <summary>
/// Escape's pause panel, as desktop games have it: Escape opens it and the game is held (no clock, no callbacks); the
/// panel offers "Resume" and "Quit", and Escape again resumes. It reads the frame's input like everything else, so a
/// scripted Escape and scripted taps on its buttons work headless as in a window. A tap is a release over a button;
/// Quit asks the host to stop (<see cref="GameRuntime.RequestQuit"/>), which then runs the quit step. The host draws it
/// from <see cref="IsOpen"/> and <see cref="Layout"/>. Allocates nothing.
/// </summary>
public sealed class PausePanel
{
    /// <summary>Whether the panel shows and the game is held.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Escape: opens the panel, or closes it when open.</summary>
    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Closes the panel if it is open (a host attaching a new game).</summary>
    public void Close() => IsOpen = false;

    /// <summary>
    /// The panel and its two buttons in game pixels (origin bottom left, y up), centred on a
    /// <paramref name="width"/> × <paramref name="height"/> screen; Resume above Quit.
    /// </summary>
    public static (UiRect Panel, UiRect Resume, UiRect Quit) Layout(float width, float height)
    {
        float w = MathF.Min(width * 0.7f, height * 0.42f);
        float button = w * 0.22f;
        float gap = button * 0.35f;
        float title = button * 1.2f;
        float h = title + (2f * button) + (3f * gap);
        float x = (width - w) / 2f;
        float top = (height + h) / 2f;
        float bx = x + gap;
        float bw = w - (2f * gap);
        var resume = new UiRect(bx, top - title - gap - button, bw, button);
        var quit = new UiRect(bx, resume.Y - gap - button, bw, button);
        return (new UiRect(x, top - h, w, h), resume, quit);
    }

    /// <summary>A tap at <paramref name="position"/> (game pixels): Resume closes the panel; Quit is for the caller to carry out.</summary>
    public PauseChoice Tap(Vector2 position, float width, float height)
    {
        if (!IsOpen)
        {
            return PauseChoice.None;
        }

        var (_, resume, quit) = Layout(width, height);
        if (resume.Contains(position))
        {
            IsOpen = false;
            return PauseChoice.Resume;
        }

        return quit.Contains(position) ? PauseChoice.Quit : PauseChoice.None;
    }

    /// <summary>Whether the panel had this frame's pointer (it was open at some point of the frame).</summary>
    internal bool TookPointer { get; private set; }

    /// <summary>
    /// The frame's step for the panel, right after input is sampled: Escape toggles it; while open, a release taps it
    /// and the pointer belongs to it. True while the game is held this frame.
    /// </summary>
    internal bool Handle(GameRuntime runtime, InputState input)
    {
        bool wasOpen = IsOpen;
        if (input.WasKeyPressed(Key.Escape))
        {
            Toggle();
        }
        else if (IsOpen && input.Pointer.Released
            && Tap(input.Pointer.Position, runtime.Screen.Width, runtime.Screen.Height) == PauseChoice.Quit)
        {
            runtime.RequestQuit();
        }

        // A press or release made on the panel is never the game's, on the frame it closes either.
        TookPointer = wasOpen || IsOpen;
        if (TookPointer)
        {
            input.Pointer.CapturedByUi = true;
        }

        return IsOpen;
    }
}
