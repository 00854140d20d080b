using System.Runtime.InteropServices;

namespace Lightfinger.Tests.Support;

/// <summary>
/// Runs file work with the file permissions of an ordinary user. Tests often run as root, who may
/// write read-only files and folders; on Linux this thread's file-system user is then switched to
/// "nobody" for the call, which drops root's file overrides for this thread only.
/// </summary>
internal static class Unprivileged
{
    private const int Nobody = 65534;

    /// <summary>Runs <paramref name="action"/> as an ordinary user; the folders it writes must be open to all (<see cref="OpenToAll"/>).</summary>
    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux() || GetEUid() != 0)
        {
            action();
            return;
        }

        SetFsUid(Nobody);
        try
        {
            action();
        }
        finally
        {
            SetFsUid(0);
        }
    }

    /// <summary>Opens <paramref name="folder"/> to every user, as the switched user needs.</summary>
    public static void OpenToAll(string folder) => SetMode(folder, (UnixFileMode)0x1FF);

    /// <summary>Lets every user read (and for folders enter) <paramref name="path"/>, nobody write it.</summary>
    public static void MakeReadOnly(string path) =>
        SetMode(path, Directory.Exists(path) ? (UnixFileMode)0x16D : (UnixFileMode)0x124);

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, mode);
    }

    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern int SetFsUid(int uid);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEUid();
}
