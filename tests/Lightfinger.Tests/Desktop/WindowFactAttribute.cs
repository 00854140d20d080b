using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

/// <summary>A test that needs a real window: skipped, with the reason, where no display exists.</summary>
public class WindowFactAttribute : FactAttribute
{
    // Checked once per run: every window test then runs, or every one skips for the same reason.
    private static readonly Lazy<string?> s_problem = new(FindProblem);

    public WindowFactAttribute()
    {
        Skip = SkipReason;
    }

    /// <summary>Why window tests skip on this machine, or null where a display answers.</summary>
    internal static string? SkipReason => s_problem.Value is { } problem ? $"needs a display (run under xvfb-run): {problem}" : null;

    private static string? FindProblem()
    {
        // A virtual display that has just started can refuse a connection for a moment.
        string? problem = DisplayPreflight.Problem();
        for (int attempt = 0; problem is not null && attempt < 10 && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")); attempt++)
        {
            Thread.Sleep(200);
            problem = DisplayPreflight.Problem();
        }

        return problem;
    }
}

/// <summary>A table of window tests: skipped, with the reason, where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowFactAttribute.SkipReason;
    }
}

/// <summary>A window test driven by real X input: skipped, with the reason, where no display or no xdotool exists.</summary>
public sealed class RealInputFactAttribute : WindowFactAttribute
{
    public RealInputFactAttribute()
    {
        if (Skip is null && !XdoTool.Available)
        {
            Skip = "needs xdotool to send real X input (listed in build/ci-packages.txt)";
        }
    }
}
