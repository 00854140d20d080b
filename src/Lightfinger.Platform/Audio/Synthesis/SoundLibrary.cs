using Lightfinger.Platform.Content;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Audio.Synthesis;

/// <summary>The recipes of a content folder's <c>sounds/</c> and the clips they make.</summary>
public static class SoundLibrary
{
    /// <summary>The folder of the recipes inside the content folder.</summary>
    public const string Folder = "sounds/";

    /// <summary>Loudest sample a rendered sound may reach.</summary>
    public const float MaxPeak = 1f;

    /// <summary>
    /// Reads and renders every recipe under <c>sounds/</c>. A recipe with errors (a malformed field, or a
    /// mix that clips or is silent) adds them to <paramref name="errors"/> and is left out.
    /// </summary>
    public static SoundBank Load(IContentFiles files, ICollection<ContentError> errors)
    {
        var bank = new SoundBank();
        var recipes = new List<(SoundRecipe Recipe, string File)>();
        foreach (var path in files.List())
        {
            if (!path.StartsWith(Folder, StringComparison.Ordinal) || !path.EndsWith(".json", StringComparison.Ordinal))
            {
                continue;
            }

            string name = path[Folder.Length..^5];
            string file = files.Label + "/" + path;
            if (ContentNames.Outside(files, path) is { } outside)
            {
                errors.Add(new ContentError(file, 1, "", "", ContentNames.Message(outside)));
                continue;
            }

            byte[]? bytes;
            try
            {
                bytes = files.Read(path);
            }
            catch (IOException e)
            {
                errors.Add(new ContentError(file, 1, "", "", "expected a readable recipe file, found " + e.Message));
                continue;
            }

            if (bytes is null)
            {
                errors.Add(new ContentError(file, 0, "", "", "expected a readable recipe file, found none"));
                continue;
            }

            var recipe = SoundRecipeReader.Read(name, file, bytes, errors);
            if (recipe is not null)
            {
                recipes.Add((recipe, file));
            }
        }

        // Each sound renders on its own (a pure function of its recipe), so they render side by side; the bank and
        // the errors keep the files' order.
        var clips = new SoundClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = SoundSynthesizer.Render(recipes[i].Recipe));
        for (int i = 0; i < recipes.Count; i++)
        {
            var (recipe, file) = recipes[i];
            var clip = clips[i];
            if (clip.Peak > MaxPeak)
            {
                errors.Add(new ContentError(file, recipe.Line, "", "volume", $"expected a mix peaking at most {MaxPeak}, found a peak of {clip.Peak:0.00}: lower the layers' gains or the volume"));
            }
            else if (clip.Energy <= 0)
            {
                errors.Add(new ContentError(file, recipe.Line, "", "layers", "expected an audible sound, found silence: raise a gain or the volume"));
            }
            else
            {
                bank.Add(clip);
            }
        }

        return bank;
    }

    /// <summary>One error for each of <paramref name="names"/> (sounds the code plays) with no recipe file: it would play as silence.</summary>
    public static IEnumerable<ContentError> Missing(IContentFiles files, IEnumerable<string> names)
    {
        var present = files.List().ToHashSet(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!present.Contains(Folder + name + ".json"))
            {
                yield return new ContentError(files.Label + "/" + Folder + name + ".json", 0, "", "",
                    $"expected a recipe for every sound the game plays, found none for \"{name}\" (it would play as silence)");
            }
        }
    }

    /// <summary>
    /// Loads the bank for play: broken recipes are logged as errors and left out; the game goes on.
    /// A recipe file that leads out of the content folder is not played around: it is added to
    /// <paramref name="refused"/> when given (the host then refuses the content), else logged too.
    /// </summary>
    public static SoundBank LoadForPlay(IContentFiles files, ILog log, ICollection<ContentError>? refused = null)
    {
        var errors = new List<ContentError>();
        return ForPlay(Load(files, errors), errors, log, refused);
    }

    /// <summary>
    /// What <see cref="LoadForPlay"/> does after <see cref="Load"/>: <paramref name="errors"/> (the load's) logged,
    /// or handed to <paramref name="refused"/> when a file was refused; returns <paramref name="bank"/>.
    /// </summary>
    public static SoundBank ForPlay(SoundBank bank, IEnumerable<ContentError> errors, ILog log, ICollection<ContentError>? refused = null)
    {
        foreach (var e in errors)
        {
            if (refused is not null && e.Message.StartsWith(ContentNames.Expected, StringComparison.Ordinal))
            {
                refused.Add(e);
                continue;
            }

            log.Error("left out of play: " + e);
        }

        return bank;
    }
}
