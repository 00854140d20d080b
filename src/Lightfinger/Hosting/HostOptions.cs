namespace Lightfinger.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (or forever headless).</summary>
    public int? Frames { get; init; }

    /// <summary>Screen size in pixels; null means the window's (or 1080×1920 headless).</summary>
    public (int Width, int Height)? Screen { get; init; }

    public string? DataDir { get; init; }

    public int Seed { get; init; }

    public string? InputFile { get; init; }

    /// <summary>Record the pointer and key input the game reads into this file, as a script (<c>--record FILE</c>).</summary>
    public string? RecordFile { get; init; }

    /// <summary>True when the run plays on the fixed 60 fps clock even in a window: a script is played or input recorded.</summary>
    public bool FixedClock => InputFile is not null || RecordFile is not null;

    public string? DumpFile { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>The content folder to play; null plays the game's own.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Start the window with the collider wire view on (F3 toggles it); no effect headless.</summary>
    public bool DebugPhysics { get; init; }

    /// <summary>Start with the sound muted (<c>--mute</c>); kept in the preferences like M.</summary>
    public bool Mute { get; init; }

    /// <summary>Reload the current level when a content file it uses changes (<c>--watch</c>, windowed runs).</summary>
    public bool Watch { get; init; }

    /// <summary>Print the frame-time and allocation summary line at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Windowed: run as fast as the machine allows, without the 60 fps cap (for measuring).</summary>
    public bool Uncapped { get; init; }
}
