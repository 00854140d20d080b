using System.Diagnostics;

namespace Lightfinger.Tests.Support;

/// <summary>Puts something other than a small regular file at a path: a FIFO, a device, a folder or a file over a size cap.</summary>
internal static class SpecialFile
{
    public static void Make(string path, string kind, int capBytes)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "oversized":
                // Good JSON padded past the cap, so only the cap refuses it.
                File.WriteAllText(path, """{ "level": 3 }""".PadRight(capBytes + 1));
                break;
            default:
                throw new ArgumentException($"no special file kind {kind}", nameof(kind));
        }
    }
}
