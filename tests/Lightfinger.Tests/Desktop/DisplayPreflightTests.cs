/*
 * Checks the test for a usable display that runs before a window is opened: Problem turns a
 * DISPLAY value into a reason or null, and Check reports a reason and returns whether to go on.
 */
using Lightfinger.Desktop;

namespace Lightfinger.Tests.Desktop;

public sealed class DisplayPreflightTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "4711")]
    public void Problem_WithoutAUsableDisplay_SaysWhy(string? display, string expected)
    {
        // The X11 check is only exercised on Linux; elsewhere these cases pass without asserting
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var problem = DisplayPreflight.Problem(display);
        Assert.NotNull(problem);
        // Without libX11 the check stops earlier, at the missing library.
        Assert.True(problem.Contains(expected, StringComparison.Ordinal) || problem.Contains("libX11", StringComparison.Ordinal), problem);
    }

    [Fact]
    public void Check_WritesOneLineSuggestingHeadlessOrXvfb()
    {
        var error = new StringWriter();
        Assert.False(DisplayPreflight.Check(error, "no display (DISPLAY is not set)"));
        // Dropping empty entries removes the piece after the final newline, so Single counts real
        // lines of text.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        // A null problem means the display is usable, so Check lets the start go ahead.
        Assert.True(DisplayPreflight.Check(new StringWriter(), null));
    }
}
