using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting.Watch;

/// <summary>The content files a campaign level is built from: its template and every file loading it reads (the templates it instances, their animations).</summary>
internal static class LevelFiles
{
    /// <summary>
    /// The relative paths of the files used by the campaign levels whose template root is named <paramref name="levelRoot"/>
    /// (the name the level's instance has in play); every campaign level's when <paramref name="levelRoot"/> is null.
    /// </summary>
    public static HashSet<string> Used(string dir, ComponentTypeRegistry types, string? levelRoot)
    {
        var files = new DirectoryContentFiles(dir);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in CampaignLevels.Read(files, new ContentLibrary(files, types).Project))
        {
            var reads = new ReadRecorder(files);
            var template = new ContentLibrary(reads, types).LoadTemplate(level);
            if (levelRoot is null || template.Root?.Name == levelRoot)
                used.UnionWith(reads.Paths);
        }

        return used;
    }

    /// <summary>Content files that note every path read through them.</summary>
    private sealed class ReadRecorder(IContentFiles inner) : IContentFiles
    {
        public HashSet<string> Paths { get; } = new(StringComparer.Ordinal);

        public string Label => inner.Label;

        public byte[]? Read(string relativePath)
        {
            Paths.Add(relativePath);
            return inner.Read(relativePath);
        }

        public IReadOnlyList<string> List() => inner.List();
    }
}
