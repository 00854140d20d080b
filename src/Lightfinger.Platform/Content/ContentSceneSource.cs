using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Content;

/// <summary>A scene built from a scene file: each load instantiates the file's root templates, in written order.</summary>
public sealed class ContentSceneSource(string name, IReadOnlyList<GameObject> roots) : ISceneSource
{
    public string Name { get; } = name;

    public IReadOnlyList<GameObject> Roots { get; } = roots;

    public void Populate(Scene scene)
    {
        scene.Runtime.InstantiateAll(Roots, scene);
    }
}

/// <summary>The scenes of the project in build order, or the errors that keep the game from starting.</summary>
public sealed record ContentBuild(IReadOnlyList<ISceneSource> Scenes, IReadOnlyList<ContentError> Errors, ContentProject Project)
{
    public bool IsValid => Errors.Count == 0;

    /// <summary>Errors of broken templates the scenes refer to; those are left out of play (log them; the game goes on).</summary>
    public IReadOnlyList<ContentError> LeftOut { get; init; } = [];

    /// <summary>
    /// Loads project.json and every scene it lists. Any error in them is fatal to the game, and so is
    /// any content name they reach that leads out of the content folder: the host prints
    /// <see cref="Errors"/> and exits with code 2.
    /// </summary>
    public static ContentBuild Load(ContentLibrary library)
    {
        var errors = new List<ContentError>(library.ProjectErrors);
        if (NoScenesError(library) is { } noScenes)
        {
            errors.Add(noScenes);
        }

        var scenes = new List<ISceneSource>();

        foreach (var name in library.Project.Scenes)
        {
            var scene = library.LoadScene(name);
            errors.AddRange(scene.Errors);
            scenes.Add(new ContentSceneSource(name[(name.LastIndexOf('/') + 1)..], scene.Roots));
        }

        // A name leading out of the folder is never played around, wherever it is written.
        var reported = errors.ToHashSet();
        errors.AddRange(library.Refused.Where(reported.Add));

        return new ContentBuild(errors.Count == 0 ? scenes : [], errors, library.Project)
        {
            LeftOut = library.LeftOut.SelectMany(t => t.Errors).ToList(),
        };
    }

    /// <summary>The error of a sound project that lists no scene to start (or of no project file), else null: the game and the folder validator refuse the same folders.</summary>
    internal static ContentError? NoScenesError(ContentLibrary library)
    {
        if (library.ProjectErrors.Count > 0 || library.Project.Scenes.Count > 0)
        {
            return null;
        }

        var message = library.HasProjectFile
            ? "expected the scenes in build order, found none"
            : "expected a project file listing the scenes in build order, found none";
        return new ContentError(library.Files.Label + "/" + ContentLibrary.ProjectFile, 1, "", "scenes", message);
    }
}
