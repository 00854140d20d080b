using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Levels;

/// <summary>Runs alone: its frames are counted against the allocations of the whole process, every thread's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyFrameCollection
{
    public const string Name = "steady frames";
}

/// <summary>
/// Every level of the campaign's list, and the whole of each level's winning proof, played headless from the menu:
/// after the boot's load, a frame of play allocates nothing on any thread. What the levels and proofs are is read
/// from the content, so a level added to the list is covered at once. A winning proof may allocate only in the few
/// frames where something happens once (a pick-up, the level's start and end, a body's first contacts), never in a
/// run of ordinary frames, and nothing at all once the level is over.
/// </summary>
[Collection(SteadyFrameCollection.Name)]
public sealed class SteadyLevelFrameTests : IDisposable
{
    // The boot scene's wait and the game scene's load, and the first blink of an officer (his ray's routine starts).
    private const int LoadFrames = 300;
    private const int IdleFrames = 900;
    // Long enough for the endings to play out: the proposal's slap comes 5.5 s after the ring, and its fall settles.
    private const int FramesAfterProof = 1200;
    private const int SettledFrames = 300;

    // One-off events of a whole winning run; a frame-by-frame allocation runs past this in a second or two.
    private const int MaxEventFrames = 48;

    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-steady-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Every level template of the game scene's list, by its index there.</summary>
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        var levels = LevelList();
        for (int i = 0; i < levels.Count; i++)
        {
            data.Add(i, levels[i]);
        }

        return data;
    }

    /// <summary>Each level's winning proof under the content's proofs folder.</summary>
    public static TheoryData<string, string> WinningProofs()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentValidator.DefaultDirectory, "proofs"), "*" + Proof.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var header = ScriptedInputFile.Load(file).Header;
            if (header?.Expect == Proof.Win)
            {
                data.Add(Proof.LevelTemplate(header.Value.Level ?? Path.GetFileName(Path.GetDirectoryName(file)!)), file);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelLeftAtTheMenu_AllocatesNothingInAnyFrame(int index, string level)
    {
        var frames = Allocating(index, script: null, LoadFrames + IdleFrames);

        Assert.True(frames.Count == 0, $"{level} at the menu allocated in frames {Describe(frames)}");
    }

    [Theory]
    [MemberData(nameof(WinningProofs))]
    public void AWinningProofPlayedWhole_AllocatesOnlyAtItsEvents_AndNothingOnceWon(string level, string proof)
    {
        var script = ScriptedInputFile.Load(proof);
        int last = script.Events[^1].Frame;
        int index = LevelList().IndexOf(level);
        Assert.True(index >= 0, $"{level} is not in the game scene's level list");

        var frames = Allocating(index, proof, last + FramesAfterProof);

        Assert.True(frames.Count <= MaxEventFrames, $"{Path.GetFileName(proof)} of {level} allocated in {frames.Count} frames: {Describe(frames)}");
        var afterWin = frames.Where(f => f.Frame > last + FramesAfterProof - SettledFrames).ToList();
        Assert.True(afterWin.Count == 0, $"{level}, won, still allocates: frames {Describe(afterWin)}");
    }

    /// <summary>
    /// Plays the level (with the script, if any) to <paramref name="frames"/> four times, and returns the frames after
    /// the load that allocated anything (all threads; the game's own thread's share given too) in each of the last
    /// three runs. The first run warms the process up (code compiled, types loaded). The game repeats itself frame
    /// for frame, so what it allocates comes at the same frame in every run; what the rest of the process does now and
    /// then (the test runner, the runtime promoting a method to optimised code) does not, though on a loaded machine
    /// it has once landed on the same frame of two runs, hence three.
    /// </summary>
    private List<(int Frame, long Bytes, long OnGameThread)> Allocating(int index, string? script, int frames)
    {
        Play(index, script, frames, "warm-up");
        var first = Play(index, script, frames, "first").Select(f => f.Frame).ToHashSet();
        first.IntersectWith(Play(index, script, frames, "second").Select(f => f.Frame));
        return [.. Play(index, script, frames, "third").Where(f => first.Contains(f.Frame))];
    }

    private List<(int Frame, long Bytes, long OnGameThread)> Play(int index, string? script, int frames, string name)
    {
        string dataDir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"Key_LevelIndex\": {index} }}");
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = dataDir, InputFile = script }, 1080, 1920, routeInput: null)!;
        var allocating = new List<(int Frame, long Bytes, long OnGameThread)>(capacity: 4 * MaxEventFrames);
        runtime.Boot();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long gameBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame <= frames; frame++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            long now = GC.GetTotalAllocatedBytes(precise: true);
            long game = GC.GetAllocatedBytesForCurrentThread();
            if (frame > LoadFrames && now != before && allocating.Count < allocating.Capacity)
            {
                allocating.Add((frame, now - before, game - gameBefore));
            }

            before = now;
            gameBefore = game;
        }

        runtime.Quit();
        return allocating;
    }

    private static string Describe(List<(int Frame, long Bytes, long OnGameThread)> frames) =>
        string.Join(", ", frames.Take(20).Select(f => $"{f.Frame} ({f.Bytes} B, {f.OnGameThread} on the game's thread)")) + (frames.Count > 20 ? ", ..." : "");

    private static List<string> LevelList()
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        return [.. CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project)];
    }
}
