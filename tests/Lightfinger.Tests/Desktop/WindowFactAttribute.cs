using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, with the reason, where no display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayPreflight.Problem() is { } problem)
        {
            Skip = $"needs a display (run under xvfb-run): {problem}";
        }
    }
}
