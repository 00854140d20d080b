using System.Globalization;
using System.Text;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Input;

namespace Lightfinger.Hosting;

/// <summary>
/// `lightfinger verify [DIR]`: plays every level's proofs headless, in parallel on every core, and prints one line
/// per proof in path order (<c>level  proof  expected  outcome  frames  ms</c>), then a summary line. Exit code 0
/// when every outcome is the expected one, 1 on any mismatch, content errors or a campaign level without a winning
/// proof, 2 for a folder that is not there.
/// </summary>
internal static class VerifyCommand
{
    public static int Run(string? directory, TextWriter output)
    {
        if (ContentFolderArgument.Resolve(directory) is not { } dir)
            return ExitCodes.Usage;

        if (GameComponentTypes.TryGet() is not { } types)
            return ExitCodes.Usage;

        var errors = GameContentCheck.Validate(dir, types);
        if (errors.Count > 0)
        {
            foreach (var error in errors)
                output.WriteLine(error);
            output.WriteLine($"verify: {dir}: {errors.Count} content error(s); no proof was played");
            return ExitCodes.ContentErrors;
        }

        var files = new DirectoryContentFiles(dir);
        var campaign = CampaignLevels.Read(files, new ContentLibrary(files, types).Project);
        var plan = Plan(files, dir, campaign);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var results = new ProofResult[plan.Count];
        var printer = new InOrderPrinter(results, output);
        Parallel.For(0, plan.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = plan[i].Play();
            printer.Done(i);
        });

        var failed = results.Where(r => !r.Passed).Select(r => $"{r.Level}/{r.Name}").ToList();
        var unproven = campaign.Select(Path.GetFileName).Where(level => !results.Any(r => r.Level == level && r.Expected == Proof.Win)).ToList();
        string took = (clock.ElapsedMilliseconds / 1000.0).ToString("0.0", CultureInfo.InvariantCulture);
        if (failed.Count == 0 && unproven.Count == 0 && results.Length > 0)
        {
            output.WriteLine($"verify: {results.Length} proofs, all as expected ({took} s)");
            return ExitCodes.Ok;
        }

        var summary = new StringBuilder($"verify: {results.Length} proofs, {failed.Count} not as expected");
        if (failed.Count > 0)
            summary.Append(": ").AppendJoin(", ", failed);
        if (unproven.Count > 0)
            summary.Append("; no winning proof for ").AppendJoin(", ", unproven);
        output.WriteLine(summary.Append($" ({took} s)").ToString());
        return ExitCodes.ContentErrors;
    }

    private sealed record PlannedProof(string File, string ContentDir, string Level, string Name, string Expected, int LevelIndex)
    {
        /// <summary>A proof of a level outside the campaign cannot be reached from the menu: it reports that as its outcome.</summary>
        public ProofResult Play() => LevelIndex < 0
            ? new ProofResult(Level, Name, Expected, "not-in-campaign", 0, 0)
            : ProofRun.Play(File, ContentDir, Level, Name, Expected, LevelIndex);
    }

    /// <summary>Every proof of the folder in path order, with the campaign index of its level (-1 when the campaign lacks it).</summary>
    private static List<PlannedProof> Plan(DirectoryContentFiles files, string dir, IReadOnlyList<string> campaign)
    {
        var plan = new List<PlannedProof>();
        foreach (var path in files.List())
        {
            if (Proof.Split(path) is not { } where)
                continue;
            string file = Path.Combine(dir, path);
            string expected = ScriptedInputFile.Load(file).Header?.Expect ?? Proof.None;
            int index = campaign.ToList().IndexOf(Proof.LevelTemplate(where.Level));
            plan.Add(new PlannedProof(file, dir, where.Level, where.Name, expected, index));
        }

        return plan;
    }

    /// <summary>Prints each result as soon as it and every one before it are done, so the lines come in path order.</summary>
    private sealed class InOrderPrinter(ProofResult[] results, TextWriter output)
    {
        private readonly bool[] _done = new bool[results.Length];
        private int _next;

        public void Done(int index)
        {
            lock (_done)
            {
                _done[index] = true;
                for (; _next < results.Length && _done[_next]; _next++)
                    output.WriteLine(Line(results[_next]));
            }
        }

        private static string Line(ProofResult r) =>
            $"{r.Level,-16}  {r.Name,-20}  {r.Expected,-10}  {r.Outcome,-10}  {r.Frames,6}  {r.Milliseconds,6}{(r.Passed ? "" : "  MISMATCH")}";
    }
}
