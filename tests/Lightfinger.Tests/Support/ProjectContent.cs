using Lightfinger.Hosting;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Support;

/// <summary>The game's own content files, for tests that use the real hand or the real layer matrix.</summary>
internal static class ProjectContent
{
    private static ContentLibrary Library() => new(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry);

    /// <summary>A template of the game's content, failing the test when it does not load cleanly.</summary>
    public static GameObject Template(string name)
    {
        var template = Library().LoadTemplate(name);
        Assert.True(template.IsValid, string.Join("\n", template.Errors));
        return template.Root!;
    }

    /// <summary>Copies every file of the game's content into <paramref name="dir"/>, for tests that play or check an edited copy.</summary>
    public static void CopyInto(string dir)
    {
        string from = ContentValidator.DefaultDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The project's layers, collision matrix and step.</summary>
    public static PhysicsSettings Physics() => Library().Project.Physics;
}
