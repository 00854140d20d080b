namespace Lightfinger.Platform.Content;

/// <summary>
/// The one rule for the names content uses for other content files ("levels/level_1",
/// "animations/officer/walk"): a name is '/'-separated parts below the content folder, none empty,
/// "." or "..", with no drive, backslash or control character, and no symbolic link along it that
/// leads out of the folder. Every loader asks <see cref="Outside"/> before opening what a name names,
/// so content can never make the game read a file elsewhere.
/// </summary>
public static class ContentNames
{
    /// <summary>What an error says before it quotes a refused name.</summary>
    public const string Expected = "expected a name inside the content folder";

    /// <summary>
    /// Null when the file <paramref name="name"/> + <paramref name="extension"/> ("levels/level_1" +
    /// ".json") stays inside the folder of <paramref name="files"/>; else how an error describes the name
    /// as written ("\"../x\"", or that it passes a link leading out).
    /// </summary>
    public static string? Outside(IContentFiles files, string name, string extension = "")
    {
        if (!IsWellFormed(name + extension))
        {
            return $"\"{name}\"";
        }

        return files.LeadsOutside(name + extension) ? $"\"{name}\", a link that leads out of it" : null;
    }

    /// <summary>Whether <paramref name="relativePath"/> is made of plain parts that cannot climb out, whatever the folder holds.</summary>
    public static bool IsWellFormed(string relativePath)
    {
        if (relativePath.Length == 0 || Path.IsPathRooted(relativePath))
        {
            return false;
        }

        foreach (var c in relativePath)
        {
            if (c is '\\' or ':' || char.IsControl(c))
            {
                return false;
            }
        }

        foreach (var part in relativePath.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The one-line message of a refused name: "expected a name inside the content folder, found ...".</summary>
    public static string Message(string outside) => Expected + ", found " + outside;
}
