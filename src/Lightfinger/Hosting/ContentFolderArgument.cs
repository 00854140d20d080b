using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting;

/// <summary>The content folder a subcommand was given (or the game's own), refused in one line when it is not there.</summary>
internal static class ContentFolderArgument
{
    /// <summary>The folder to read, or null after reporting a missing one (the caller exits with <see cref="ExitCodes.Usage"/>).</summary>
    public static string? Resolve(string? directory)
    {
        string dir = directory ?? ContentValidator.DefaultDirectory;
        if (Directory.Exists(dir))
            return dir;
        Console.Error.WriteLine($"lightfinger: no content folder at {dir}");
        return null;
    }
}
