using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lightfinger.Tests.Content;

namespace Lightfinger.Bench;

/// <summary>
/// The long mutation run: <c>dotnet run -c Release --project bench/Lightfinger.Bench -- fuzz [SECONDS] [SEED]</c>.
/// Mutates the valid content files for the given time, loads each result, and reports inputs run,
/// inputs with errors, the slowest input and any exception that escaped (exit code 1).
/// </summary>
internal static class ContentFuzz
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 180;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var harness = new ContentFuzzHarness(ContentFuzzHarness.DefaultCorpus());
        var mutator = new ContentMutator(seed);
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        long inputs = 0, withErrors = 0, failures = 0;
        double slowestMs = 0;
        while (total.Elapsed.TotalSeconds < seconds)
        {
            var path = harness.Paths[(int)(inputs % harness.Paths.Count)];
            var input = mutator.Mutate(harness.Corpus[path]);
            one.Restart();
            try
            {
                withErrors += harness.Run(path, input) > 0 ? 1 : 0;
            }
            catch (Exception e)
            {
                failures++;
                Console.WriteLine($"input {inputs} ({path}) escaped the loader: {e}\n--- input ---\n{Encoding.UTF8.GetString(input)}\n---");
            }

            slowestMs = Math.Max(slowestMs, one.Elapsed.TotalMilliseconds);
            inputs++;
        }

        Console.WriteLine($"fuzz: seed {seed}, {total.Elapsed.TotalSeconds:F0} s, {inputs} inputs over {harness.Paths.Count} files, "
            + $"{withErrors} with errors, {failures} escaped, slowest input {slowestMs:F1} ms");
        return failures == 0 ? 0 : 1;
    }
}
