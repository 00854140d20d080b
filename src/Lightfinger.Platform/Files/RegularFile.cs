using System.Text;

namespace Lightfinger.Platform.Files;

/// <summary>
/// Reads files the game takes from outside (saved progress, scripts, content) only when they are
/// regular files no larger than a cap, so a FIFO, a device or a huge file put in their place can
/// neither hang the start nor fill memory. Thread-safe; throws only the exceptions documented.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file at <paramref name="path"/>. Throws <see cref="FileNotFoundException"/> or
    /// <see cref="DirectoryNotFoundException"/> when it is missing, <see cref="IOException"/> when it
    /// is not a regular file, is larger than <paramref name="maxBytes"/> or cannot be read, and
    /// <see cref="UnauthorizedAccessException"/> when reading it is not allowed.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        // Opening a FIFO blocks until a writer comes, so its kind is checked before it is opened.
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != FileKind.Regular)
            throw new IOException($"'{path}' is not a regular file");

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 1))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new IOException($"'{path}' is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
                break;
            total += read;
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>The file as UTF-8 text (a leading byte order mark dropped), under the rules of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
