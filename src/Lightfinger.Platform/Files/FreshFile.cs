using System.Runtime.InteropServices;
using System.Text;
using Tmds.Linux;

namespace Lightfinger.Platform.Files;

/// <summary>
/// One path of a saved file's write steps, written the way <see cref="SavedFile.WriteFresh"/> writes (whatever is there
/// removed, the file created exclusively, written and flushed to disk) and renamed over another path. On Linux it allocates
/// nothing: the path is encoded once and the OS is called directly; elsewhere through the runtime's file calls.
/// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
internal sealed partial class FreshFile
{
    private const int ENOENT = 2;
    private const int EINTR = 4;
    private const int EACCES = 13;
    private const int EPERM = 1;

    private readonly byte[] _pathBytes;

    public FreshFile(string path)
    {
        Path = path;
        _pathBytes = NullTerminated(path);
    }

    public string Path { get; }

    /// <summary>The path null-terminated in UTF-8, for the OS calls.</summary>
    internal static byte[] NullTerminated(string path) => Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file here and flushes it; <paramref name="written"/> is told
    /// <paramref name="step"/> between the write and the flush (tests stop there).
    /// </summary>
    public void Write<TStep>(ReadOnlySpan<byte> bytes, Action<TStep>? written, TStep step)
    {
        if (!OperatingSystem.IsLinux())
        {
            WriteThroughStream(bytes, written, step);
            return;
        }

        unsafe
        {
            fixed (byte* path = _pathBytes)
            {
                if (LibC.unlink(path) < 0 && LibC.errno != ENOENT)
                    throw Failure("cannot remove", LibC.errno);

                // Read and write for everyone less the umask, as the runtime's own file creation gives.
                int fd = LibC.open(path, LibC.O_WRONLY | LibC.O_CREAT | LibC.O_EXCL | LibC.O_CLOEXEC, 0b110_110_110);
                if (fd < 0)
                    throw Failure("cannot create", LibC.errno);

                try
                {
                    fixed (byte* start = bytes)
                    {
                        int done = 0;
                        while (done < bytes.Length)
                        {
                            long n = LibC.write(fd, start + done, bytes.Length - done);
                            if (n < 0 && LibC.errno == EINTR)
                                continue;
                            if (n < 0)
                                throw Failure("cannot write", LibC.errno);
                            done += (int)n;
                        }
                    }

                    written?.Invoke(step);
                    if (LibC.fsync(fd) < 0)
                        throw Failure("cannot flush", LibC.errno);
                }
                finally
                {
                    LibC.close(fd);
                }
            }
        }
    }

    // Apart, so that its closure is made only here, not at every write.
    private void WriteThroughStream<TStep>(ReadOnlySpan<byte> bytes, Action<TStep>? written, TStep step) =>
        SavedFile.WriteFresh(Path, bytes, written is null ? null : () => written(step));

    /// <summary>Renames this file over <paramref name="target"/>, replacing it.</summary>
    public void MoveOver(FreshFile target)
    {
        if (!OperatingSystem.IsLinux())
        {
            File.Move(Path, target.Path, overwrite: true);
            return;
        }

        unsafe
        {
            fixed (byte* from = _pathBytes)
            fixed (byte* to = target._pathBytes)
            {
                if (Rename(from, to) < 0)
                    throw Failure("cannot rename", Marshal.GetLastPInvokeError());
            }
        }
    }

    // The C library's own; the binding package the rest uses has no rename.
    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static unsafe partial int Rename(byte* from, byte* to);

    private Exception Failure(string what, int errno)
    {
        var reason = $"{what} {Path}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})";
        return errno is EACCES or EPERM ? new UnauthorizedAccessException(reason) : new IOException(reason);
    }
}
