namespace Lightfinger.Platform.Services;

/// <summary>
/// The folder where the game keeps its saved progress, log and analytics. By default the per-user
/// data folder (<c>$XDG_DATA_HOME/lightfinger</c>, else <c>~/.local/share/lightfinger</c> on Linux;
/// the local application data folder plus <c>lightfinger</c> elsewhere); a path given at
/// construction overrides it. The folder is created on demand, never at construction.
/// </summary>
public sealed class DataDirectory
{
    private const string FolderName = "lightfinger";

    /// <summary>Uses <paramref name="overridePath"/> when it is not null or blank, else the default folder.</summary>
    public DataDirectory(string? overridePath = null)
    {
        Path = string.IsNullOrWhiteSpace(overridePath)
            ? DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux())
            : System.IO.Path.GetFullPath(overridePath);
    }

    /// <summary>The absolute folder path.</summary>
    public string Path { get; }

    /// <summary>The absolute path of <paramref name="fileName"/> inside the folder. Does not create anything.</summary>
    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>
    /// Creates the folder if it is missing. Returns false with the reason in <paramref name="error"/>
    /// when it cannot be created; never throws.
    /// </summary>
    public bool TryCreate(out string? error)
    {
        try
        {
            Directory.CreateDirectory(Path);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"Cannot create the data folder {Path}: {e.Message}";
            return false;
        }
    }

    /// <summary>The default folder, given a way to read environment variables and whether this is Linux.</summary>
    internal static string DefaultPath(Func<string, string?> environment, bool isLinux)
    {
        if (isLinux)
        {
            var xdg = environment("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, FolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home))
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return System.IO.Path.Combine(home, ".local", "share", FolderName);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(local, FolderName);
    }
}
