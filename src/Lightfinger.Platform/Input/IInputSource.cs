namespace Lightfinger.Platform.Input;

/// <summary>Where input comes from: the window, a script, or nothing. Sampled once per frame, first.</summary>
public interface IInputSource
{
    /// <summary>Writes frame <paramref name="frame"/>'s input into <paramref name="state"/> (already cleared of last frame's edges).</summary>
    void Sample(int frame, InputState state);
}

/// <summary>No input at all.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();

    public void Sample(int frame, InputState state)
    {
    }
}
