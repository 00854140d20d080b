using System.Text;
using Tmds.Linux;

namespace Lightfinger.Platform.Files;

/// <summary>What a path names, as far as reading it is concerned.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A socket or device: reading it may block or never end.</summary>
    Special,

    /// <summary>A named pipe: even opening it blocks until the other end is opened.</summary>
    Fifo,
}

/// <summary>The kind of a path (symbolic links followed) and the folder flush the save needs, from the OS.</summary>
internal static class FileKinds
{
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
            return OfLinux(path);

        // Elsewhere the runtime only tells folders from the rest.
        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// Flushes the entries of <paramref name="folder"/> to disk, so a rename in it survives a power
    /// loss. Does nothing where the OS has no such flush; throws <see cref="IOException"/> when it fails.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsLinux())
            FlushFolder(folder, NullTerminated(folder));
    }

    /// <summary>As <see cref="FlushFolder(string)"/>, with the folder's path already null-terminated in UTF-8 (nothing allocated).</summary>
    public static void FlushFolder(string folder, byte[] nullTerminated)
    {
        if (!OperatingSystem.IsLinux())
            return;

        unsafe
        {
            int fd;
            fixed (byte* p = nullTerminated)
                fd = LibC.open(p, LibC.O_RDONLY | LibC.O_DIRECTORY | LibC.O_CLOEXEC);
            if (fd < 0)
                throw new IOException($"cannot open the folder {folder} to flush it (errno {LibC.errno})");
            var failed = LibC.fsync(fd) < 0 ? LibC.errno : 0;
            LibC.close(fd);
            if (failed != 0)
                throw new IOException($"cannot flush the folder {folder} (errno {failed})");
        }
    }

    private static FileKind OfLinux(string path)
    {
        unsafe
        {
            stat status;
            int result;
            fixed (byte* p = NullTerminated(Path.GetFullPath(path)))
                result = LibC.stat(p, &status);
            if (result < 0)
                return FileKind.Missing;
            if (LibC.S_ISREG(status.st_mode))
                return FileKind.Regular;
            if (LibC.S_ISFIFO(status.st_mode))
                return FileKind.Fifo;
            return LibC.S_ISDIR(status.st_mode) ? FileKind.Directory : FileKind.Special;
        }
    }

    private static byte[] NullTerminated(string path) => Encoding.UTF8.GetBytes(path + "\0");
}
