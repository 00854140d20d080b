/*
 * Adds an error to the caller's list for each fault found in the proof files, so one bad proof
 * does not hide the next. Check walks all content paths, turns away misplaced, outside or
 * unreadable proofs, and hands the text of the rest to CheckOne with the level folder taken from
 * the path. CheckOne compares the parsed screen line with that folder, the existing paths and the
 * known outcomes.
 */
using System.Text;
using Lightfinger.Platform.Input;

namespace Lightfinger.Platform.Content.Proofs;

/// <summary>The content check of the proofs under <c>proofs/</c>: where each lies, its screen line, and its events.</summary>
internal static class ProofCheck
{
    public static void Check(IContentFiles files, IReadOnlyList<string> paths, List<ContentError> errors)
    {
        // Holds the full path list, not just the proofs, because CheckOne looks up level templates
        // in it.
        var present = paths.ToHashSet(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (!path.StartsWith(Proof.Folder, StringComparison.Ordinal))
                continue;
            string label = files.Label + "/" + path;
            if (Proof.Split(path) is not { } where)
            {
                errors.Add(new ContentError(label, 1, "", "", $"expected a proof at {Proof.Folder}LEVEL/NAME{Proof.Extension}, found a file elsewhere"));
                continue;
            }

            if (ContentNames.Outside(files, path) is { } outside)
            {
                errors.Add(new ContentError(label, 1, "", "", ContentNames.Message(outside)));
                continue;
            }

            string text;
            try
            {
                // A null read becomes empty text, so CheckOne handles that file like an empty one.
                text = files.Read(path) is { } bytes ? Encoding.UTF8.GetString(bytes) : "";
            }
            catch (IOException e)
            {
                errors.Add(new ContentError(label, 1, "", "", "expected a readable proof, found a file that cannot be read (" + e.Message + ")"));
                continue;
            }

            CheckOne(label, where.Level, text, present, errors);
        }
    }

    private static void CheckOne(string label, string folder, string text, HashSet<string> present, List<ContentError> errors)
    {
        var script = ScriptedInputFile.Parse(label, text);
        foreach (var bad in script.LineErrors)
            errors.Add(new ContentError(label, bad.Line, "", bad.Problem.Field, bad.Problem.Message));

        int line = HeaderLine(text);
        if (script.Header is not { } header)
        {
            // A broken screen line was already reported by the loop above, so this error is added
            // only when nothing was said about that line.
            if (!script.LineErrors.Any(e => e.Line == line))
                errors.Add(new ContentError(label, line, "", "screen", "expected a first line {\"screen\": [W, H], \"level\": LEVEL, \"expect\": OUTCOME}, found none"));
            return;
        }

        // At most one level error per proof: under proofs/level_1/, an unknown "level_9" fails the
        // second test, an existing "level_2" the third.
        if (header.Level is not { } level)
            errors.Add(new ContentError(label, line, "", "level", $"expected the level the proof plays (\"{folder}\", its folder), found none"));
        else if (!present.Contains(Proof.LevelTemplate(level) + ".json"))
            errors.Add(new ContentError(label, line, "", "level", $"expected a level of levels/, found \"{level}\""));
        else if (level != folder)
            errors.Add(new ContentError(label, line, "", "level", $"expected \"{folder}\", the proof's folder, found \"{level}\""));

        if (!Proof.IsKnownOutcome(header.Expect))
        {
            // The quotes tell a written "none", which is not accepted here, from a missing
            // outcome.
            string found = header.Expect is null ? "none" : $"\"{header.Expect}\"";
            errors.Add(new ContentError(label, line, "", "expect", $"expected {Proof.Win} or a loss route ({string.Join(", ", Proof.LossRoutes)}), found {found}"));
        }
    }

    /// <summary>The line number of the first line that is neither blank nor a comment (1 for an empty file).</summary>
    private static int HeaderLine(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also drops the \r of a CRLF ending. With a blank line, a // line and then the
            // header, i is 2 and the result 3.
            var line = lines[i].Trim();
            if (line.Length > 0 && !line.StartsWith("//", StringComparison.Ordinal))
                return i + 1;
        }

        return 1;
    }
}
