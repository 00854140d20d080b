using System.Text;

namespace Lightfinger.Platform.Files;

/// <summary>
/// The small files the game keeps in its data folder (saved progress, sound preferences), read and
/// written the one safe way: read only as a capped regular file, and written to a freshly and
/// exclusively created temporary file, flushed, renamed over the old one, with the folder flushed.
/// </summary>
public static class SavedFile
{
    /// <summary>
    /// The bytes of <paramref name="path"/> with a leading UTF-8 byte order mark dropped, or null when
    /// there is no such file. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// as <see cref="RegularFile.ReadAllBytes"/> does (not a regular file, over the cap, unreadable).
    /// </summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, maxBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        return bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file at <paramref name="path"/> and flushes it to disk.
    /// Whatever was there is removed first (a planted link is removed, never followed) and the file is
    /// created exclusively, so nothing but a new file is ever written, and an old file's mode cannot
    /// forbid it. <paramref name="written"/> runs between the write and the flush (tests stop there).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void WriteFresh(string path, ReadOnlySpan<byte> bytes, Action? written = null)
    {
        File.Delete(path);
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            file.Write(bytes);
            written?.Invoke();
            file.Flush(flushToDisk: true);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> by <paramref name="bytes"/> atomically: a fresh
    /// <c>NAME.tmp</c> beside it (<see cref="WriteFresh"/>) renamed over it, then the folder flushed so
    /// the rename survives a power loss. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        WriteFresh(temp, bytes);
        File.Move(temp, path, overwrite: true);
        FileKinds.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }
}
