using System.Runtime.InteropServices;
using Lightfinger.Hosting;

namespace Lightfinger.Desktop;

/// <summary>
/// Checks that a window can be opened before raylib tries: with no usable X display raylib's
/// window creation crashes the process instead of failing, so the check must come first.
/// </summary>
internal static partial class DisplayPreflight
{
    /// <summary>Exit code the executable uses when no window can be opened.</summary>
    public const int NoDisplayExitCode = ExitCodes.Usage;

    private const int ConnectRetries = 5;
    private const int ConnectRetryMilliseconds = 40;

    /// <summary>Null when a window can be opened, else one line saying why not.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The same check for the X display named <paramref name="display"/>.</summary>
    public static string? Problem(string? display)
    {
        var problem = Probe(display, out var handle);
        if (handle != IntPtr.Zero)
        {
            _ = XCloseDisplay(handle);
        }

        return problem;
    }

    /// <summary>
    /// Checks the display as <see cref="Check(TextWriter)"/> does and, when a window can be opened, keeps
    /// the probe's connection until disposed: an X server with no client left resets itself, and a
    /// window connecting during that reset fails ("Failed to open display"), which a busy machine
    /// makes likely. Hold it until the window is open. Null (after one line on <paramref name="error"/>)
    /// when no window can be opened.
    /// </summary>
    public static IDisposable? Hold(TextWriter error)
    {
        var problem = Probe(Environment.GetEnvironmentVariable("DISPLAY"), out var handle);
        if (!Check(error, problem))
        {
            if (handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(handle);
            }

            return null;
        }

        return new HeldConnection(handle);
    }

    private static string? Probe(string? display, out IntPtr handle)
    {
        handle = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            return "libX11.so.6 is missing (apt-get install libx11-6)";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _) && !NativeLibrary.TryLoad("libGLX.so.0", out _))
        {
            return "libGL.so.1 is missing (apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri)";
        }

        // A server resetting after its last client left refuses connections for a moment: try again briefly.
        handle = XOpenDisplay(display);
        for (var attempt = 0; handle == IntPtr.Zero && attempt < ConnectRetries; attempt++)
        {
            Thread.Sleep(ConnectRetryMilliseconds);
            handle = XOpenDisplay(display);
        }

        if (handle == IntPtr.Zero)
        {
            return $"cannot connect to X display '{display}'";
        }

        return XQueryExtension(handle, "GLX", out _, out _, out _) == 0
            ? $"display '{display}' has no OpenGL (GLX)"
            : null;
    }

    /// <summary>An open X connection (none off Linux), closed once.</summary>
    private sealed class HeldConnection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            if (_handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(_handle);
                _handle = IntPtr.Zero;
            }
        }
    }

    /// <summary>
    /// True when a window can be opened; otherwise writes one clear line to <paramref name="error"/>
    /// and the caller should exit with <see cref="NoDisplayExitCode"/>.
    /// </summary>
    public static bool Check(TextWriter error) => Check(error, Problem());

    internal static bool Check(TextWriter error, string? problem)
    {
        if (problem is null)
        {
            return true;
        }

        error.WriteLine($"lightfinger: cannot open a game window: {problem}. Run with --headless, or under xvfb-run.");
        return false;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
}
