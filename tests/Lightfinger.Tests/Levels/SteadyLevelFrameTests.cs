using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Diagnostics;
using Lightfinger.Platform.Input;

namespace Lightfinger.Tests.Levels;

/// <summary>Runs alone: its frames are counted against the allocations of the whole process, every thread's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyFrameCollection
{
    public const string Name = "steady frames";
}

/// <summary>
/// Every level of the campaign's list, and the whole of each level's proofs, winning and losing, played headless from the
/// menu: once the game scene has loaded (the level built with it), a frame allocates nothing on any thread beyond what
/// <see cref="AllocationAccount"/> accounts for: the physics engine's own objects (new contact pairs, a collider bound anew,
/// a body's change of motion). Routines started in play are kept and restarted, so they allocate nothing either. What the levels and proofs are is read from
/// the content, so a level or proof added is covered at once.
/// </summary>
[Collection(SteadyFrameCollection.Name)]
public sealed class SteadyLevelFrameTests : IDisposable
{
    private const int IdleFrames = 900;
    // Long enough for the endings to play out: the proposal's slap comes 5.5 s after the ring, and its fall settles.
    private const int FramesAfterProof = 1200;
    // Room for the routines a run starts (the busiest proofs start a few dozen).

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

    /// <summary>Every proof under the content's proofs folder, with its level.</summary>
    public static TheoryData<string, string> Proofs()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentValidator.DefaultDirectory, "proofs"), "*" + Proof.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var header = ScriptedInputFile.Load(file).Header;
            data.Add(Proof.LevelTemplate(header?.Level ?? Path.GetFileName(Path.GetDirectoryName(file)!)), file);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelLeftAtTheMenu_AllocatesNothingAfterTheLoad(int index, string level)
    {
        var frames = Unaccounted(index, script: null, IdleFrames);

        Assert.True(frames.Count == 0, $"{level} at the menu allocated in frames {Describe(frames)}");
    }

    [Theory]
    [MemberData(nameof(Proofs))]
    public void AProofPlayedWhole_AllocatesNothingAfterTheLoad_BeyondTheEnginesObjectsAndItsRoutines(string level, string proof)
    {
        var script = ScriptedInputFile.Load(proof);
        int last = script.Events[^1].Frame;
        int index = LevelList().IndexOf(level);
        Assert.True(index >= 0, $"{level} is not in the game scene's level list");

        var frames = Unaccounted(index, proof, last + FramesAfterProof);

        Assert.True(frames.Count == 0, $"{Path.GetFileName(proof)} of {level} allocated in {frames.Count} frames: {Describe(frames)}");
    }

    /// <summary>
    /// Plays the level (with the script, if any) for <paramref name="frames"/> frames four times, and returns the frames
    /// after the load that allocated anything not accounted for (all threads; the game's own thread's share given too) in
    /// each of the last three runs. The first run warms the process up (code compiled, types loaded, the runtime's
    /// reflection caches filled). The game repeats itself frame for frame, so what it allocates comes at the same frame
    /// in every run; what the rest of the process does now and then (the test runner, the runtime promoting a method to
    /// optimised code) does not, though on a loaded machine it has once landed on the same frame of two runs, hence three.
    /// </summary>
    private List<FrameAllocation> Unaccounted(int index, string? script, int frames)
    {
        Play(index, script, frames, "warm-up");
        var first = Play(index, script, frames, "first").Select(f => f.Frame).ToHashSet();
        first.IntersectWith(Play(index, script, frames, "second").Select(f => f.Frame));
        return [.. Play(index, script, frames, "third").Where(f => first.Contains(f.Frame))];
    }

    private List<FrameAllocation> Play(int index, string? script, int frames, string name)
    {
        // The runs before leave garbage whose finalizers would run, and allocate, on the finalizer's thread whenever a
        // collection in this run's frames found it: it goes first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        string dataDir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{ \"Key_LevelIndex\": {index} }}");
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(new HostOptions { Headless = true, DataDir = dataDir, InputFile = script }, 1080, 1920, routeInput: null)!;

        // Everything the frames write is made before them.
        var total = new long[frames + 1];
        var game = new long[frames + 1];
        var engine = new long[frames + 1];
        int lastLoad = 0;
        int frame = 0;
        bool gameSceneLoaded = false;
        runtime.Scenes.SceneLoaded += scene =>
        {
            lastLoad = frame;
            gameSceneLoaded |= scene.BuildIndex != 0;
        };
        var loadFrames = new bool[frames + 1];

        AllocationAccount.Counting = true;
        try
        {
            runtime.Boot();
            for (frame = 1; frame <= frames; frame++)
            {
                long allBefore = GC.GetTotalAllocatedBytes(precise: true);
                long gameBefore = GC.GetAllocatedBytesForCurrentThread();
                long engineBefore = AllocationAccount.EngineBytes;
                runtime.Frame(HeadlessHost.FrameSeconds);
                total[frame] = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
                game[frame] = GC.GetAllocatedBytesForCurrentThread() - gameBefore;
                engine[frame] = AllocationAccount.EngineBytes - engineBefore;

                // The boot scene's wait and the game scene's load; after it, a frame that loads a scene builds it, and the
                // next one runs its first-frame callbacks.
                loadFrames[frame] = !gameSceneLoaded || lastLoad >= frame - 1;
            }

            runtime.Quit();
        }
        finally
        {
            AllocationAccount.Counting = false;
        }

        var unaccounted = new List<FrameAllocation>();
        for (int f = 1; f <= frames; f++)
        {
            if (loadFrames[f] || total[f] == 0)
            {
                continue;
            }

            long rest = total[f] - engine[f];
            if (rest != 0)
            {
                unaccounted.Add(new FrameAllocation(f, rest, game[f] - engine[f]));
            }
        }

        return unaccounted;
    }

    private static string Describe(List<FrameAllocation> frames) =>
        string.Join(", ", frames.Take(20).Select(f => $"{f.Frame} ({f.Bytes} B, {f.OnGameThread} on the game's thread)")) + (frames.Count > 20 ? ", ..." : "");

    private static List<string> LevelList()
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        return [.. CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project)];
    }

    private readonly record struct FrameAllocation(int Frame, long Bytes, long OnGameThread);
}
