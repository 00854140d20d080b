namespace Lightfinger.Platform.Runtime;

/// <summary>The screen as the game sees it, in pixels. The host updates it when the window changes.</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new SafeAreaRect(0, 0, width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The part of the screen free of notches and rounded corners; origin bottom left.</summary>
    public SafeAreaRect SafeArea { get; private set; }

    /// <summary>Sets the size; the safe area becomes the whole screen.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new SafeAreaRect(0, 0, width, height);
    }

    public void SetSafeArea(SafeAreaRect safeArea) => SafeArea = safeArea;
}

/// <summary>A rectangle in pixels: x and y of the lower-left corner, width and height.</summary>
public readonly record struct SafeAreaRect(float X, float Y, float Width, float Height);
