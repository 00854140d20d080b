namespace Lightfinger.Platform.Files;

/// <summary>Where a path really leads once every symbolic link along it is followed.</summary>
internal static class RealPath
{
    /// <summary>How many links one path may pass through before it counts as a loop (the OS's own limit).</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The absolute path <paramref name="path"/> leads to with every link along it followed (the parts
    /// after a missing one kept as written), or null when the links loop. Never throws for a path
    /// that cannot be read: it is then taken as written.
    /// </summary>
    public static string? Of(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var rest = new Stack<string>(Parts(full[current.Length..]).Reverse());
        var links = 0;
        while (rest.Count > 0)
        {
            var part = rest.Pop();
            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // The link's target replaces it, read from the (already real) folder holding it.
            var resolved = Path.GetFullPath(Path.Combine(current, target));
            current = Path.GetPathRoot(resolved)!;
            foreach (var p in Parts(resolved[current.Length..]).Reverse())
            {
                rest.Push(p);
            }
        }

        return current;
    }

    /// <summary>Whether <paramref name="path"/> (real) is <paramref name="folder"/> (real) or below it.</summary>
    public static bool IsInside(string path, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(folder);
        return path == f || path.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string[] Parts(string relative) =>
        relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
