namespace Lightfinger.Hosting;

/// <summary>
/// Checks for a display before the window opens: the windowing library crashes the process instead of
/// failing when there is none.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>A one-line description of why no window can open, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrEmpty(display) ? "no display (DISPLAY is not set)" : null;
    }
}
