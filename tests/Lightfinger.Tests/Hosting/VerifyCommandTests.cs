/*
 * Runs the verify command on the shipped content and on altered copies of it, then reads its
 * report. The report is one row per proof and a closing summary line, which the tests split into
 * columns. Altered copies live in a temporary folder, so the project's own proofs stay untouched.
 */
using Lightfinger.Hosting;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hosting;

/// <summary>`lightfinger verify`: every proof played from the menu, its outcome read from what the game recorded.</summary>
public sealed class VerifyCommandTests
{
    /// <summary>
    /// Empty lines are dropped, so the last element is the summary and everything before it is a
    /// row or an error.
    /// </summary>
    private static (int Code, string[] Lines) Verify(string? dir)
    {
        var output = new StringWriter();
        int code = VerifyCommand.Run(dir, output);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Columns in order are level, proof, expected outcome, actual outcome and frame count; a
    /// failed row ends in MISMATCH.
    /// </summary>
    private static string[] Columns(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void ShippedContent_EveryProofEndsAsItExpects()
    {
        var (code, lines) = Verify(null);

        Assert.True(code == 0, string.Join("\n", lines));
        Assert.StartsWith("verify: ", lines[^1], StringComparison.Ordinal);
        var proofs = lines[..^1].Select(Columns).ToList();
        Assert.All(proofs, p => Assert.Equal(p[2], p[3]));
        // One line per proof, in path order whatever order the parallel runs finished in.
        var names = proofs.Select(p => p[0] + "/" + p[1]).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Contains("level_1/win", names);
    }

    [Fact]
    public void ProofExpectingTheWrongOutcome_OrARunThatNeverEnds_ExitsWith1_NamingEach()
    {
        using var temp = new TempDirectory();
        ProjectContent.CopyInto(temp.Path);
        // Only level_1 keeps its proofs, which leaves a known set of rows and makes the other
        // levels unproven for the last check.
        foreach (var level in Directory.GetDirectories(Path.Combine(temp.Path, "proofs")).Where(d => Path.GetFileName(d) != "level_1"))
            Directory.Delete(level, recursive: true);
        string proofs = Path.Combine(temp.Path, "proofs", "level_1");
        File.Delete(Path.Combine(proofs, "contact.jsonl"));
        // Only the expectation changes, not the input, so the run still ends as "seen" and must be
        // reported against "win".
        File.WriteAllText(Path.Combine(proofs, "seen.jsonl"), File.ReadAllText(Path.Combine(proofs, "seen.jsonl")).Replace("\"expect\": \"seen\"", "\"expect\": \"win\"", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(proofs, "idle.jsonl"), """
            {"screen": [1080, 1920], "level": "level_1", "expect": "win"}
            {"frame": 60, "pointer": "down", "x": 540, "y": 265}
            {"frame": 63, "pointer": "up", "x": 540, "y": 265}
            """);

        var (code, lines) = Verify(temp.Path);

        Assert.Equal(1, code);
        // Keying by proof name works because one level is left; a second level with its own "win"
        // would throw on the duplicate key.
        var rows = lines[..^1].Select(Columns).ToDictionary(c => c[1]);
        Assert.Equal(["idle", "seen", "win"], rows.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["level_1", "seen", "win", "seen"], rows["seen"][..4]);
        Assert.Equal("MISMATCH", rows["seen"][^1]);
        // The idle run never ends the level: it is given up half a minute after its last input.
        Assert.Equal(["none", (63 + 1800).ToString(System.Globalization.CultureInfo.InvariantCulture)], rows["idle"][3..5]);
        Assert.Equal(["win", "win"], rows["win"][2..4]);
        Assert.Contains("2 not as expected: level_1/idle, level_1/seen", lines[^1], StringComparison.Ordinal);
        // The levels whose proofs were taken away are named too.
        string unproven = lines[^1].Split("; no winning proof for ")[^1];
        Assert.Contains("level_proposal", unproven.Split(", ", StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void BrokenProof_IsAContentError_AndNothingIsPlayed()
    {
        using var temp = new TempDirectory();
        ProjectContent.CopyInto(temp.Path);
        // The line is valid JSON with every header field, but "won" is not an accepted outcome.
        // One such proof stops the whole command before any row is printed.
        File.WriteAllText(Path.Combine(temp.Path, "proofs", "level_1", "win.jsonl"), """{"screen": [1080, 1920], "level": "level_1", "expect": "won"}""");

        var (code, lines) = Verify(temp.Path);

        Assert.Equal(1, code);
        Assert.StartsWith($"{Path.GetFileName(temp.Path)}/proofs/level_1/win.jsonl:1: expect: expected win or a loss route", Assert.Single(lines[..^1]), StringComparison.Ordinal);
        Assert.Contains("no proof was played", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Goes through the full command line, and gives 2 where faulty content in an existing folder
    /// gives 1.
    /// </summary>
    [Fact]
    public void MissingFolder_IsABadArgument() => Assert.Equal(2, LightfingerCommand.Run(["verify", "/no/such/content"]));
}
