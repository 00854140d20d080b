namespace Lightfinger.Platform.Content.Proofs;

/// <summary>
/// A level's proof: a scripted input file at <c>proofs/LEVEL/NAME.jsonl</c> whose screen line also names the level
/// (a template's file name under <c>levels/</c>) and the outcome the run must reach:
/// <c>{"screen": [1080, 1920], "level": "level_1", "expect": "win"}</c>.
/// </summary>
public static class Proof
{
    /// <summary>The folder of the proofs, relative to the content folder, with its trailing '/'.</summary>
    public const string Folder = "proofs/";

    /// <summary>The file ending of a proof.</summary>
    public const string Extension = ".jsonl";

    /// <summary>The outcome of a won level.</summary>
    public const string Win = "win";

    /// <summary>The outcome of a run that neither won nor lost.</summary>
    public const string None = "none";

    /// <summary>The ways a level can be lost, as the fail event's <c>route</c> names them.</summary>
    public static readonly IReadOnlyList<string> LossRoutes = ["seen", "too-close", "contact", "woken", "timeout", "accepted", "guard-near"];

    /// <summary>What a proof may expect: <see cref="Win"/> or a loss route.</summary>
    public static bool IsKnownOutcome(string? outcome) => outcome == Win || (outcome is not null && LossRoutes.Contains(outcome));

    /// <summary>The level folder and proof name of a content path <c>proofs/LEVEL/NAME.jsonl</c>, or null for any other path.</summary>
    public static (string Level, string Name)? Split(string relativePath)
    {
        if (!relativePath.StartsWith(Folder, StringComparison.Ordinal) || !relativePath.EndsWith(Extension, StringComparison.Ordinal))
            return null;
        var parts = relativePath[Folder.Length..^Extension.Length].Split('/');
        return parts is [{ Length: > 0 } level, { Length: > 0 } name] ? (level, name) : null;
    }

    /// <summary>The content path of the template a proof's level names.</summary>
    public static string LevelTemplate(string level) => "levels/" + level;
}
