using Lightfinger.Desktop;
using Lightfinger.Platform.Content;
using Raylib_cs;

namespace Lightfinger.Hosting;

/// <summary>
/// `lightfinger sheet TEMPLATE --out FILE.png [--clips A,B] [--times N]`: draws a character's clips
/// at N moments each into one picture, for level authors to see how each reads from the game's camera.
/// </summary>
internal static class SheetCommand
{
    public const int MaxTimes = 16;

    /// <summary>
    /// Where a template name is looked for, in order: as written ("templates/characters/officer"),
    /// then under templates/characters/ and templates/ (so "officer" finds the officer).
    /// </summary>
    public static IEnumerable<string> Candidates(string name)
    {
        // Slashes are unified first so that the prefix test below matches:
        // "content\templates\guard.json" becomes "content/templates/guard.json", then loses
        // ".json" and "content/" to give "templates/guard".
        var n = name.Replace('\\', '/');
        if (n.EndsWith(".json", StringComparison.Ordinal))
        {
            n = n[..^5];
        }

        if (n.StartsWith("content/", StringComparison.Ordinal))
        {
            n = n["content/".Length..];
        }

        yield return n;
        yield return "templates/characters/" + n;
        yield return "templates/" + n;
    }

    public static int Run(string template, string output, IReadOnlyList<string> clips, int times, IReadOnlyList<string> show)
    {
        if (GameComponentTypes.TryGet() is not { } types)
        {
            return ExitCodes.Usage;
        }

        var library = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), types);
        // A name that climbs out of the folder is refused as such, not reported as a template that isn't there.
        if (ContentNames.Outside(library.Files, Candidates(template).First(), ".json") is { } outside)
        {
            Console.Error.WriteLine($"lightfinger: sheet's template: {ContentNames.Message(outside)}.");
            return ExitCodes.Usage;
        }

        var listed = library.Files.List().ToHashSet(StringComparer.Ordinal);
        var name = Candidates(template).FirstOrDefault(c => ContentNames.Outside(library.Files, c, ".json") is null
            && listed.Contains(c + ".json") && !c.StartsWith("scenes/", StringComparison.Ordinal));
        if (name is null)
        {
            Console.Error.WriteLine($"lightfinger: no template '{template}' (looked for {string.Join(", ", Candidates(template).Select(c => c + ".json"))})");
            return ExitCodes.Usage;
        }

        var loaded = library.LoadTemplate(name);
        if (!loaded.IsValid)
        {
            foreach (var error in loaded.Errors)
            {
                Console.WriteLine(error);
            }

            return ExitCodes.ContentErrors;
        }

        var missing = show.Where(p => loaded.Root!.Transform.Find(p) is null).ToList();
        if (missing.Count > 0)
        {
            Console.Error.WriteLine($"lightfinger: {name} has nothing at {string.Join(", ", missing.Select(m => $"'{m}'"))} to show");
            return ExitCodes.Usage;
        }

        using var host = DesktopHost.Open(new DesktopHostOptions { Title = "lightfinger sheet", Hidden = true, TargetFps = 0, FixedFrameSeconds = 1f / 60f }, Console.Error);
        if (host is null)
        {
            return ExitCodes.Usage;
        }

        host.Window.PauseWhenUnfocused = false;
        var drawn = ContactSheet.Draw(host, loaded.Root!, clips, times, out var unknown, out var known, show);
        if (drawn is not { } sheet)
        {
            Console.Error.WriteLine($"lightfinger: {name} has no clip {string.Join(", ", unknown.Select(u => $"'{u}'"))} (it has {string.Join(", ", known)})");
            return ExitCodes.Usage;
        }

        var written = DesktopWindow.Export(sheet, output);
        Raylib.UnloadImage(sheet);
        if (!written)
        {
            return ExitCodes.Usage;
        }

        Console.WriteLine($"{output}: {(clips.Count > 0 ? clips.Count : known.Count)} clip(s) x {times} moment(s) of {name}");
        return ExitCodes.Ok;
    }
}
