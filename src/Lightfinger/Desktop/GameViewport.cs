namespace Lightfinger.Desktop;

/// <summary>
/// Where the game is drawn inside the window (pixels, origin top left). The game is portrait:
/// a window wider than <see cref="MaxAspect"/> gets bars left and right, any taller window is
/// used whole.
/// </summary>
internal readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    /// <summary>Widest width/height ratio the game fills (3:4).</summary>
    public const float MaxAspect = 0.75f;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    public static GameViewport Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var maxWidth = (int)MathF.Round(windowHeight * MaxAspect);
        if (windowWidth <= maxWidth)
        {
            return new GameViewport(0, 0, windowWidth, windowHeight);
        }

        return new GameViewport((windowWidth - maxWidth) / 2, 0, maxWidth, windowHeight);
    }

    /// <summary>
    /// The part of the game's screen free of notches and rounded corners, in game pixels (origin bottom left): a
    /// desktop window has none, so it is the whole viewport.
    /// </summary>
    public Platform.Runtime.SafeAreaRect SafeArea => new(0, 0, Width, Height);

    /// <summary>Converts a window pixel (y down) to a game pixel with the origin bottom left and y up.</summary>
    public System.Numerics.Vector2 ToGamePixels(System.Numerics.Vector2 window)
        => new(window.X - X, Height - (window.Y - Y));

    /// <summary>Converts a game pixel (origin bottom left, y up) to a window pixel (y down).</summary>
    public System.Numerics.Vector2 ToWindowPixels(System.Numerics.Vector2 game)
        => new(game.X + X, Y + Height - game.Y);
}
