using System.Runtime.InteropServices;
using System.Text;
using Tmds.Linux;

namespace Lightfinger.Platform.Files;

/// <summary>
/// A file that records are appended to, opened for each append and closed after it, so it stays readable, movable and
/// deletable in between (a missing file is made anew). A FIFO in its place is refused, since opening one for writing
/// blocks until a reader comes. On Linux an append allocates nothing: the path is encoded once, and the file is opened,
/// written and closed through the OS directly; elsewhere through a <see cref="FileStream"/>.
/// </summary>
internal sealed class AppendedFile
{
    private const int ENOENT = 2;
    private const int EACCES = 13;
    private const int EINTR = 4;

    // The path, null-terminated UTF-8, for the OS calls.
    private readonly byte[] _pathBytes;

    /// <summary>Appends to <paramref name="path"/> (an absolute path).</summary>
    public AppendedFile(string path)
    {
        Path = path;
        _pathBytes = Encoding.UTF8.GetBytes(path + "\0");
    }

    /// <summary>The file's absolute path.</summary>
    public string Path { get; }

    /// <summary>
    /// Appends <paramref name="bytes"/> whole, creating the file if it is missing; when its folder is missing,
    /// <paramref name="createFolder"/> is called once and the append tried again. Throws <see cref="IOException"/> (a FIFO
    /// in the file's place included) or <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// </summary>
    public void Append(ReadOnlySpan<byte> bytes, Action createFolder)
    {
        if (!OperatingSystem.IsLinux())
        {
            AppendThroughStream(bytes, createFolder);
            return;
        }

        if (KindOnLinux() == FileKind.Fifo)
            throw new IOException("it is a FIFO, not a regular file");

        int fd = OpenOnLinux();
        if (fd < 0 && LibC.errno == ENOENT)
        {
            createFolder();
            fd = OpenOnLinux();
        }

        if (fd < 0)
            throw Failure(LibC.errno);

        try
        {
            WriteAllOnLinux(fd, bytes);
        }
        finally
        {
            LibC.close(fd);
        }
    }

    private void AppendThroughStream(ReadOnlySpan<byte> bytes, Action createFolder)
    {
        createFolder();
        if (FileKinds.Of(Path) == FileKind.Fifo)
            throw new IOException("it is a FIFO, not a regular file");

        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
    }

    private FileKind KindOnLinux()
    {
        unsafe
        {
            stat status;
            int result;
            fixed (byte* p = _pathBytes)
                result = LibC.stat(p, &status);
            if (result < 0)
                return FileKind.Missing;
            return LibC.S_ISFIFO(status.st_mode) ? FileKind.Fifo : FileKind.Regular;
        }
    }

    private int OpenOnLinux()
    {
        unsafe
        {
            // Read and write for everyone less the umask, as the runtime's own file creation gives.
            fixed (byte* p = _pathBytes)
                return LibC.open(p, LibC.O_WRONLY | LibC.O_APPEND | LibC.O_CREAT | LibC.O_CLOEXEC, 0b110_110_110);
        }
    }

    private static void WriteAllOnLinux(int fd, ReadOnlySpan<byte> bytes)
    {
        unsafe
        {
            fixed (byte* start = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    long written = LibC.write(fd, start + done, bytes.Length - done);
                    if (written < 0)
                    {
                        if (LibC.errno == EINTR)
                            continue;
                        throw Failure(LibC.errno);
                    }

                    done += (int)written;
                }
            }
        }
    }

    private static Exception Failure(int errno)
    {
        var reason = $"{Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})";
        return errno == EACCES ? new UnauthorizedAccessException(reason) : new IOException(reason);
    }
}
