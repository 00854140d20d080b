using System.Diagnostics;
using System.Globalization;
using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime.Loop;
using Lightfinger.Platform.Services;

namespace Lightfinger.Hosting.Proofs;

/// <summary>What one proof's run came to.</summary>
/// <param name="Level">The level the proof plays (its folder under proofs/).</param>
/// <param name="Name">The proof's file name without .jsonl.</param>
/// <param name="Expected">The outcome its header expects.</param>
/// <param name="Outcome">What the game did: <c>win</c>, the loss route, <c>fail</c> (a loss naming no route) or <c>none</c>.</param>
/// <param name="Frames">The frame on which the outcome was recorded, or the frames run when there was none.</param>
/// <param name="Milliseconds">The run's wall time.</param>
internal sealed record ProofResult(string Level, string Name, string Expected, string Outcome, long Frames, long Milliseconds)
{
    public bool Passed => Outcome == Expected;
}

/// <summary>
/// Plays one proof headless, from the menu, on a fresh data folder whose saved progress points at the proof's level,
/// until the game records the level's end (or <see cref="FramesAfterLastEvent"/> frames after the script's last event).
/// Runs on the calling thread; several runs may go on at once on different threads.
/// </summary>
internal static class ProofRun
{
    /// <summary>How long a run goes on after its last scripted event before it is called <c>none</c>: 30 s of game time.</summary>
    public const int FramesAfterLastEvent = 1800;

    /// <param name="proofFile">The proof on disk.</param>
    /// <param name="contentDir">The content folder to play.</param>
    /// <param name="level">The level the proof names.</param>
    /// <param name="name">The proof's name.</param>
    /// <param name="expected">The outcome it expects.</param>
    /// <param name="levelIndex">The level's index in the campaign, preset as saved progress.</param>
    public static ProofResult Play(string proofFile, string contentDir, string level, string name, string expected, int levelIndex)
    {
        var clock = Stopwatch.StartNew();
        string dataDir = Directory.CreateTempSubdirectory("lightfinger-verify-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, FileSettingsStore.FileName), "{ \"Key_LevelIndex\": " + levelIndex.ToString(CultureInfo.InvariantCulture) + " }");
            var (outcome, frames) = Run(proofFile, contentDir, dataDir);
            return new ProofResult(level, name, expected, outcome, frames, clock.ElapsedMilliseconds);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static (string Outcome, long Frames) Run(string proofFile, string contentDir, string dataDir)
    {
        var script = ScriptedInputFile.Load(proofFile);
        var screen = script.Screen is { } s ? (s.Width, s.Height) : (1080, 1920);
        var options = new HostOptions { Headless = true, DataDir = dataDir, InputFile = proofFile, ContentDir = contentDir, Screen = screen };
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(options, screen.Item1, screen.Item2, routeInput: null);
        if (runtime is null)
            return (Proof.None, 0);

        var watch = new OutcomeWatch(Path.Combine(dataDir, JsonlAnalytics.FileName));
        int lastEvent = script.Events.Count == 0 ? 0 : script.Events[^1].Frame;
        runtime.Boot();
        var loop = new FrameLoop(runtime, FixedFrameClock.Sixty, watch);
        loop.Run(lastEvent + FramesAfterLastEvent);
        runtime.Quit();
        return (watch.Outcome ?? Proof.None, loop.FramesRun);
    }

    /// <summary>Ends the run on the frame the game recorded the level's end in its analytics.</summary>
    private sealed class OutcomeWatch(string analyticsFile) : IFrameHost
    {
        private long _length;

        public string? Outcome { get; private set; }

        public bool ShouldStop => Outcome is not null;

        public bool IsPaused => false;

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
            var file = new FileInfo(analyticsFile);
            if (!file.Exists || file.Length == _length)
                return;
            _length = file.Length;
            try
            {
                Outcome = ProofOutcome.Of(AnalyticsLog.ReadAll(analyticsFile));
            }
            catch (InvalidDataException)
            {
                // Not an event the game wrote; the run goes on until the level's end is recorded.
            }
        }
    }
}
