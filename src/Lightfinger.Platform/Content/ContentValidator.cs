using Lightfinger.Platform.Audio.Synthesis;

namespace Lightfinger.Platform.Content;

/// <summary>Checks every content file of a folder (the work behind <c>lightfinger validate [DIR]</c>).</summary>
public static class ContentValidator
{
    /// <summary>The game's own content folder, next to the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Every error of every content file under <paramref name="dir"/>: project.json, scenes/ as
    /// scenes, animations/ as clips and controllers, sounds/ as sound recipes, proofs/ as levels' proofs, every other .json file as a
    /// template, component names resolved through <paramref name="registry"/>. A folder the game cannot start
    /// from (no project listing its scenes) is an error, as it is for the game, and so is a sound of
    /// <paramref name="playedSounds"/> (the names the game's code plays) without a recipe. With <paramref name="textFit"/>, a
    /// text that would not fit the label it is shown in is an error too. Empty when all is well. Never throws.
    /// </summary>
    public static IReadOnlyList<ContentError> ValidateDirectory(string dir, ComponentTypeRegistry registry, IEnumerable<string>? playedSounds = null, ITextFitCheck? textFit = null)
    {
        if (!Directory.Exists(dir))
        {
            return [new ContentError(dir, 0, "", "", "expected a content folder, found none")];
        }

        var library = new ContentLibrary(new DirectoryContentFiles(dir), registry) { TextFit = textFit };
        var errors = Validate(library, playedSounds);
        return ContentBuild.NoScenesError(library) is { } noScenes ? [noScenes, .. errors] : errors;
    }

    /// <summary>Every error of every content file the library's files hold, and every sound of <paramref name="playedSounds"/> they have no recipe for.</summary>
    public static IReadOnlyList<ContentError> Validate(ContentLibrary library, IEnumerable<string>? playedSounds = null)
    {
        var errors = new List<ContentError>(library.ProjectErrors);
        var bindings = new Animations.AnimatorBindingCheck(library.Label);
        var names = new Animations.AnimatorNameCheck(library.Label);
        foreach (var path in library.Files.List())
        {
            if (path == ContentLibrary.ProjectFile || !path.EndsWith(".json", StringComparison.Ordinal) || path.StartsWith(SoundLibrary.Folder, StringComparison.Ordinal))
            {
                continue;
            }

            var name = path[..^5];
            if (name.StartsWith("scenes/", StringComparison.Ordinal))
            {
                var scene = library.LoadScene(name);
                errors.AddRange(scene.Errors);
                foreach (var root in scene.Roots)
                {
                    bindings.Check(root, library.Label(name), errors);
                    names.Check(root, library.Label(name), errors);
                }
            }
            else if (Animations.AnimationAssets.IsAnimationPath(name))
            {
                errors.AddRange(library.LoadAnimation(name).Errors);
            }
            else
            {
                var template = library.LoadTemplate(name);
                errors.AddRange(template.Errors);
                if (template.Root is not null)
                {
                    bindings.Check(template.Root, library.Label(name), errors);
                    names.Check(template.Root, library.Label(name), errors);
                }
            }
        }

        // A template the content refers to but that is no listed file (a folder in its place) is missed above.
        var reported = errors.ToHashSet();
        errors.AddRange(library.LeftOut.SelectMany(t => t.Errors).Where(reported.Add));
        SoundLibrary.Load(library.Files, errors);
        errors.AddRange(SoundLibrary.Missing(library.Files, playedSounds ?? []));
        Proofs.ProofCheck.Check(library.Files, library.Files.List(), errors);
        // Listed, not read: a listed file that cannot be read has its own error above.
        var listed = library.Files.List().ToHashSet(StringComparer.Ordinal);
        foreach (var name in library.Project.Scenes)
        {
            if (!listed.Contains(name + ".json"))
            {
                errors.Add(new ContentError(library.Files.Label + "/" + ContentLibrary.ProjectFile, 1, "", "scenes",
                    $"expected a scene file for every listed scene, found no {name}.json"));
            }
        }

        return errors;
    }
}
