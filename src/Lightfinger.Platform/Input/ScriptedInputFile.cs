using Lightfinger.Platform.Files;
using Lightfinger.Platform.Text;

namespace Lightfinger.Platform.Input;

/// <summary>
/// Reads the scripted input file given to the game with <c>--input FILE</c>: one JSON object per
/// line, either <c>{"frame": 12, "pointer": "down", "x": 540, "y": 400}</c> (pointer <c>down</c>,
/// <c>move</c> or <c>up</c>; pixels, origin bottom-left, y up) or <c>{"frame": 30, "key": "O"}</c>.
/// A first line <c>{"screen": [1080, 1920]}</c> names the screen the positions were written for, so they can be
/// scaled to the running one; a level's proof adds <c>"level"</c> and <c>"expect"</c> to it. Blank lines and lines starting with <c>//</c> are skipped. Never throws: problems come back as
/// errors of the form <c>FILE:LINE: field: expected ..., found ...</c>, with what they echo of the file escaped and cut short.
/// </summary>
public static class ScriptedInputFile
{
    /// <summary>The largest script read: about five hours of recorded play.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>The most errors listed one by one; the rest are counted in one last line.</summary>
    public const int MaxListedErrors = 100;

    private const int MaxEchoedPath = 1024;
    private const int MaxEchoedProblem = 400;

    /// <summary>Reads and parses the file at <paramref name="path"/>, a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static ScriptedInputScript Load(string path, int maxBytes = MaxFileBytes)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ScriptedInputScript([], [$"{OutsideText.Clip(path, MaxEchoedPath)}: cannot read the input file: {OutsideText.Clip(e.Message, MaxEchoedProblem)}"]);
        }

        return Parse(path, text);
    }

    /// <summary>Parses <paramref name="text"/>; <paramref name="fileName"/> is only used in error messages.</summary>
    public static ScriptedInputScript Parse(string fileName, string text)
    {
        var events = new List<ScriptedInputEvent>();
        var errors = new List<string>();
        var lineErrors = new List<ScriptLineError>();
        ScriptHeader? header = null;
        bool first = true;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            ScriptLineProblem? problem;
            if (ScriptedInputLine.IsScreenLine(line))
            {
                if (!first)
                    problem = new ScriptLineProblem("screen", "expected the screen line before every event, found it after one");
                else if (ScriptedInputLine.ParseHeader(line, out problem) is { } read)
                    header = read;
            }
            else if (ScriptedInputLine.Parse(line, out problem) is { } e)
            {
                events.Add(e);
            }

            first = false;
            if (problem is { } p)
            {
                lineErrors.Add(new ScriptLineError(i + 1, p));
                if (lineErrors.Count <= MaxListedErrors)
                    errors.Add($"{OutsideText.Clip(fileName, MaxEchoedPath)}:{i + 1}: {OutsideText.Clip(p.ToString(), MaxEchoedProblem)}");
            }
        }

        if (lineErrors.Count > MaxListedErrors)
            errors.Add($"{OutsideText.Clip(fileName, MaxEchoedPath)}: {lineErrors.Count - MaxListedErrors} more error(s) not listed");

        // OrderBy is stable, so events of one frame keep their file order.
        return new ScriptedInputScript(events.OrderBy(e => e.Frame).ToArray(), errors, header, lineErrors);
    }
}
