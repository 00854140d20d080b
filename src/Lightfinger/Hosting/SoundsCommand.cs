/*
 * Turns the content folder's sound recipes into WAV files, passing from folder to sound bank to
 * disk. SoundLibrary.Load puts recipe errors in a shared list; they go to standard error and
 * otherwise only decide the exit code at the end, so the sounds in the bank are still exported.
 */
using System.Globalization;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting;

/// <summary>`lightfinger sounds --out DIR`: renders every sound recipe and writes it as NAME.wav, one line per sound.</summary>
internal static class SoundsCommand
{
    public static int Run(string outDirectory, string? contentDirectory)
    {
        if (ContentFolderArgument.Resolve(contentDirectory) is not { } dir)
            return ExitCodes.Usage;

        var errors = new List<ContentError>();
        var files = new DirectoryContentFiles(dir);
        var bank = SoundLibrary.Load(files, errors);
        // A folder whose recipes all failed gives an empty bank too, but its errors are already
        // listed, so this one is added only when both counts are zero.
        if (bank.Count == 0 && errors.Count == 0)
        {
            // Nothing to render is a broken folder, as validate finds an empty one broken.
            errors.Add(new ContentError(files.Label + "/" + SoundLibrary.Folder, 0, "", "", "expected sound recipes (NAME.json), found none"));
        }
        foreach (var e in errors)
        {
            Console.Error.WriteLine(e);
        }

        try
        {
            WavExport.WriteAll(bank, outDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"lightfinger: cannot write the sounds into {outDirectory}: {e.Message}");
            return ExitCodes.Usage;
        }

        foreach (var clip in bank.Clips)
        {
            // The invariant culture keeps the decimal point in any locale: half a second prints as
            // 0.500 s.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clip.Name}.wav  {clip.Seconds:0.000} s  peak {clip.Peak:0.000}"));
        }

        Console.WriteLine($"{bank.Count} sound(s) written to {outDirectory}");
        return errors.Count == 0 ? ExitCodes.Ok : ExitCodes.ContentErrors;
    }
}
