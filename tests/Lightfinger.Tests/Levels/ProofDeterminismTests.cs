/*
 * Starts the built game executable twice for each proof and compares the two dumps byte for byte.
 * FindProofs lists the scripts with their level and length, PlayInFreshProcess plays one in its
 * own data folder and returns its dump, and the test runs these in parallel before comparing them
 * in pairs. Differences are collected rather than asserted at once, so one failure message names
 * every proof that differs, with the line FirstDifference finds.
 */
using System.Diagnostics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The game is repeatable across processes: every level's proofs, each played headless by two fresh processes,
/// leave byte-identical dumps (every object's pose and public values, and every sound started). The proofs are
/// found on disk, so a new level's proofs are covered as soon as they exist.
/// </summary>
public sealed class ProofDeterminismTests
{
    /// <summary>Frames played past a proof's last scripted event: a second of what follows it is in the dump too.</summary>
    private const int FramesAfterLastEvent = 60;

    /// <summary>
    /// Level is the bare name, without the "levels/" prefix that is added for the index lookup.
    /// Frames is the full length to play, tail included.
    /// </summary>
    internal sealed record Proof(string File, string Level, int Frames)
    {
        public string Name => $"{Level}/{Path.GetFileName(File)}";
    }

    [Fact]
    public async Task EveryProof_PlayedByTwoFreshProcesses_LeavesTheSameDump()
    {
        var proofs = FindProofs();
        // With no proofs the comparison loop would pass without checking anything, so a minimum
        // count and a known level are required first.
        Assert.True(proofs.Count >= 10, $"found only {proofs.Count} proofs");
        Assert.Contains(proofs, p => p.Level == "level_1");

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The two runs of a proof sit side by side: proof 3 takes slots 6 and 7. The comparison
        // loop steps by two and relies on this order.
        var runs = proofs.SelectMany(p => new[] { (Proof: p, Run: 0), (Proof: p, Run: 1) }).ToArray();
        var dumps = new byte[runs.Length][];
        string root = Directory.CreateTempSubdirectory("lightfinger-determinism-").FullName;
        try
        {
            // Half the processors are used, held between 2 and 8: 2 cores still give 2 runs at
            // once, and 32 give 8. Each run writes only its own slot of dumps and its own numbered
            // folder, so no lock is needed.
            await Parallel.ForAsync(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) },
                async (i, token) => dumps[i] = await PlayInFreshProcess(runs[i].Proof, Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture)), token));

            for (int i = 0; i < runs.Length; i += 2)
            {
                if (!dumps[i].AsSpan().SequenceEqual(dumps[i + 1]))
                    failures.Add($"{runs[i].Proof.Name}: the two runs' dumps differ, first at {FirstDifference(dumps[i], dumps[i + 1])}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }

    /// <summary>The proofs under the content's <c>proofs/LEVEL/</c> folders.</summary>
    internal static IReadOnlyList<Proof> FindProofs() =>
        Directory.EnumerateFiles(Path.Combine(ContentValidator.DefaultDirectory, "proofs"), "*.jsonl", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(f => new Proof(f, HeaderLevel(f) ?? Path.GetFileName(Path.GetDirectoryName(f)!), Frames(f)))
            .ToList();

    /// <summary>
    /// Null when the script has no header or its header names no level; FindProofs then falls back
    /// to the folder name.
    /// </summary>
    private static string? HeaderLevel(string file) => ScriptedInputFile.Load(file).Header?.Level;

    private static int Frames(string file)
    {
        var script = ScriptedInputFile.Load(file);
        Assert.True(script.Errors.Count == 0, string.Join("\n", script.Errors));
        // A script whose last event is at frame 940 plays 1000 frames, and one with no events
        // plays 60.
        return (script.Events.Count == 0 ? 0 : script.Events[^1].Frame) + FramesAfterLastEvent;
    }

    private static async Task<byte[]> PlayInFreshProcess(Proof proof, string dataDir, CancellationToken token)
    {
        Directory.CreateDirectory(dataDir);
        // The saved index decides which level the game opens, so it must be written before the
        // process starts.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex("levels/" + proof.Level)} }}");
        string dump = Path.Combine(dataDir, "dump.json");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "lightfinger"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "--headless", "--frames", proof.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--data-dir", dataDir, "--input", proof.File, "--dump", dump })
            info.ArgumentList.Add(a);

        using var game = Process.Start(info)!;
        // Both pipes are read from the start, because a process that fills an unread pipe blocks
        // and would never exit.
        var stderr = game.StandardError.ReadToEndAsync(token);
        var stdout = game.StandardOutput.ReadToEndAsync(token);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(TimeSpan.FromMinutes(2));
        try
        {
            await game.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so a stuck game has to be killed here.
            game.Kill();
            throw new TimeoutException($"{proof.Name} did not finish within two minutes");
        }

        await stdout;
        Assert.True(game.ExitCode == 0, $"{proof.Name} exited {game.ExitCode}: {await stderr}");
        return File.ReadAllBytes(dump);
    }

    /// <summary>The line and column of the first byte where two dumps part, with the line of the first.</summary>
    private static string FirstDifference(byte[] a, byte[] b)
    {
        int at = a.AsSpan().CommonPrefixLength(b);
        int lineStart = Array.LastIndexOf(a, (byte)'\n', Math.Max(0, Math.Min(at, a.Length - 1))) + 1;
        int lineEnd = Array.IndexOf(a, (byte)'\n', lineStart);
        string line = System.Text.Encoding.UTF8.GetString(a, lineStart, (lineEnd < 0 ? a.Length : lineEnd) - lineStart);
        int lineNumber = a.AsSpan(0, lineStart).Count((byte)'\n') + 1;
        return $"line {lineNumber}: {(line.Length > 300 ? line[..300] : line)}";
    }
}
