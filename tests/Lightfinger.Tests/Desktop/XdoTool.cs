using System.Diagnostics;

namespace Lightfinger.Tests.Desktop;

/// <summary>Real X input for window tests through xdotool (part of build/ci-packages.txt).</summary>
internal static class XdoTool
{
    /// <summary>False when xdotool is missing: a desktop without it has nothing to drive the mouse and keys with.</summary>
    public static bool Available => Do("version");

    /// <summary>The X id of the shared test window.</summary>
    public static string TestWindowId()
    {
        var output = Run("search --name \"lightfinger tests\"", out var ok);
        Assert.True(ok, "xdotool found no test window");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/>; true when it succeeded.</summary>
    public static bool Do(string arguments)
    {
        Run(arguments, out var ok);
        return ok;
    }

    private static string Run(string arguments, out bool ok)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            ok = p.ExitCode == 0;
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            ok = false;
            return "";
        }
    }
}
