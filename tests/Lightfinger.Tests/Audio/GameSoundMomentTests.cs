using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

/// <summary>The game's sounds at the moments they belong to, read from the recording of headless play.</summary>
public sealed class GameSoundMomentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-sound-moments-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static int FrameOf(SoundRecorder recorder, string sound) => Assert.Single(recorder.Starts(sound)).Frame;

    [Fact]
    public void LevelOneScriptedWin_PlaysEachSound_OnTheFrameOfItsMoment()
    {
        using var factory = new RuntimeFactory();
        var options = new HostOptions { Headless = true, DataDir = _dir, InputFile = Path.Combine(AppContext.BaseDirectory, "Scripts", "level1-win.jsonl") };
        var runtime = factory.Create(options, 1080, 1920, routeInput: null)!;
        var recorder = factory.Recorder!;
        runtime.Boot();

        KeyInteractableObject? key = null;
        KeyHoleInteractable? hole = null;
        var moments = new Dictionary<string, int>();
        void Mark(string sound, bool happened)
        {
            if (happened)
            {
                moments.TryAdd(sound, runtime.Time.FrameCount);
            }
        }

        Vector3? doorStart = null;
        for (int frame = 0; frame < 780; frame++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            key ??= runtime.Scenes.FindActive<KeyInteractableObject>();
            hole ??= runtime.Scenes.FindActive<KeyHoleInteractable>();
            doorStart ??= hole?.prisonDoor?.Position;
            Mark(Sounds.Pickup, key?.isStolen == true);
            Mark(Sounds.KeyTurn, hole?.isKeyInserted == true);
            Mark(Sounds.Unlock, hole?.isActivated == true);
            Mark(Sounds.DoorSlide, doorStart is { } start && hole!.prisonDoor!.Position != start);
            Mark(Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        }

        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.Equal(5, moments.Count);
        foreach (var (sound, frame) in moments)
        {
            // The door is seen moving one frame after the routine that starts it (and its sound) runs.
            int expected = sound == Sounds.DoorSlide ? frame - 1 : frame;
            Assert.True(FrameOf(recorder, sound) == expected, $"{sound}: played at frame {FrameOf(recorder, sound)}, its moment is frame {expected}");
        }

        // Positioned sounds are heard from where they happen.
        Assert.Equal(hole!.Transform.Position, recorder.Starts(Sounds.Unlock).Single().Position);
        Assert.Equal(doorStart, recorder.Starts(Sounds.DoorSlide).Single().Position);

        // The count-down: PLAY's click, three beeps a second apart, then "GO!" as the game starts.
        int click = FrameOf(recorder, Sounds.UiClick);
        var beeps = recorder.Starts(Sounds.CountdownBeep).Select(r => r.Frame).ToArray();
        Assert.Equal(3, beeps.Length);
        Assert.Equal(click, beeps[0]);
        Assert.All(beeps.Zip(beeps.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 59, 61));
        Assert.InRange(FrameOf(recorder, Sounds.CountdownGo) - beeps[2], 58, 61);

        // The key and the lock glow before each is reached; each shimmer stops (pickup, then the end of play).
        var shimmer = recorder.Records.Where(r => r.Sound == Sounds.Shimmer).ToList();
        Assert.Equal(2, shimmer.Count(r => !r.Stopped));
        Assert.Equal(2, shimmer.Count(r => r.Stopped));
        Assert.True(shimmer[0].Frame < moments[Sounds.Pickup] && shimmer[1].Frame == moments[Sounds.Pickup]);
    }

    [Fact]
    public void ALoss_PlaysTheSting_OnTheFrameTheLevelIsLost()
    {
        using var f = GameFlowFixture.Started();
        var hole = ItemRig.Keyhole(f, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 4f), policeNearLoseDistance: 1f);
        f.Game.StartGame();
        var key = f.Runtime.CreateObject("Key").CreateChild("Bit");
        key.Layer = TextResources.LAYER_KEY;
        hole.TriggerInteraction(key.AddComponent<BoxCollider>());

        f.Runtime.FramesUntil(() => f.Levels.didFinish, 200, "the loss");
        int lostAt = f.Runtime.Time.FrameCount;
        var recorder = (SoundRecorder)f.Runtime.Sound.Output;

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(lostAt, recorder.Starts(Sounds.LossSting).Single().Frame);
        Assert.Empty(recorder.Starts(Sounds.WinJingle));
    }
}
