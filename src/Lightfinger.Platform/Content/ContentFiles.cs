using Lightfinger.Platform.Files;

namespace Lightfinger.Platform.Content;

/// <summary>Where content files come from: a folder on disk, or memory in tests and tools.</summary>
public interface IContentFiles
{
    /// <summary>How errors name the folder, e.g. "content".</summary>
    string Label { get; }

    /// <summary>
    /// The bytes of <paramref name="relativePath"/> ("levels/level_1.json"), or null when missing.
    /// Throws <see cref="IOException"/> when the path holds something that must not be read (a FIFO,
    /// a device, a file over the size cap) or cannot be read; the loader reports that as the file's error.
    /// </summary>
    byte[]? Read(string relativePath);

    /// <summary>Every file path under the folder, relative, with '/' separators, sorted.</summary>
    IReadOnlyList<string> List();

    /// <summary>
    /// Whether <paramref name="relativePath"/> passes a symbolic link that leads out of the folder
    /// (see <see cref="ContentNames"/>); files with no links never do.
    /// </summary>
    bool LeadsOutside(string relativePath) => false;
}

/// <summary>Content files in a folder on disk; only regular files of at most <paramref name="maxFileBytes"/> are read.</summary>
public sealed class DirectoryContentFiles(string directory, int maxFileBytes = DirectoryContentFiles.MaxFileBytes) : IContentFiles
{
    /// <summary>The largest content file read; the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    public string Directory { get; } = directory;

    public string Label { get; } = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)));

    private string? _realDirectory;

    public byte[]? Read(string relativePath)
    {
        // Loaders ask ContentNames first and report the name where it is written; this only makes sure.
        if (ContentNames.Outside(this, relativePath) is { } outside)
        {
            throw new IOException(ContentNames.Message(outside));
        }

        try
        {
            return RegularFile.ReadAllBytes(Path.GetFullPath(Path.Combine(Directory, relativePath)), maxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    public bool LeadsOutside(string relativePath)
    {
        _realDirectory ??= RealPath.Of(Directory) ?? Path.GetFullPath(Directory);
        return RealPath.Of(Path.Combine(Directory, relativePath)) is not { } real || !RealPath.IsInside(real, _realDirectory);
    }

    public IReadOnlyList<string> List()
    {
        try
        {
            return System.IO.Directory.EnumerateFiles(Directory, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Directory, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [];
        }
    }
}

/// <summary>Content files held in memory, keyed by relative path.</summary>
public sealed class MemoryContentFiles(string label = "content") : IContentFiles
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public string Label { get; } = label;

    public MemoryContentFiles Add(string relativePath, string text)
    {
        _files[relativePath] = System.Text.Encoding.UTF8.GetBytes(text);
        return this;
    }

    public MemoryContentFiles Add(string relativePath, byte[] bytes)
    {
        _files[relativePath] = bytes;
        return this;
    }

    public byte[]? Read(string relativePath) => _files.GetValueOrDefault(relativePath);

    public IReadOnlyList<string> List() => [.. _files.Keys];
}
