using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// A frame in which ten of the game's sounds start (five at world positions, five not) and a
/// positioned loop follows the camera, over the recording that headless runs use.
/// </summary>
[MemoryDiagnoser]
public class SoundFrameBench
{
    private GameRuntime _runtime = null!;
    private SoundRecorder _recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundLibrary.Load(new DirectoryContentFiles(Path.Combine(AppContext.BaseDirectory, "content")), new List<ContentError>());
        if (bank.Count == 0)
        {
            throw new InvalidOperationException("no sounds loaded: the benchmark would measure nothing");
        }

        _recorder = new SoundRecorder();
        _runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("bench", Populate)],
            Sounds = bank,
            AudioOutput = _recorder,
        });
        _runtime.Boot();
        for (int i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void FrameWithTenSoundsStarting()
    {
        _runtime.Frame(1f / 60f);

        // The recording is the harness's, not the frame's: keep it from growing without bound.
        if (_recorder.Records.Count > 10_000)
        {
            _recorder.Clear();
        }
    }

    internal static void Populate(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>();
        scene.CreateObject("Player").AddComponent<TenSounds>();
    }

    /// <summary>Starts ten sounds every frame, and keeps one positioned loop going.</summary>
    internal sealed class TenSounds : Component
    {
        private static readonly string[] Names =
            ["ui_click", "countdown_beep", "pickup", "footstep", "money_drop", "slap", "cuffs", "alert", "cup_clatter", "briefcase_button"];

        private SoundHandle _loop;
        private int _frame;

        protected internal override void OnUpdate()
        {
            _frame++;
            for (int i = 0; i < Names.Length; i++)
            {
                if (i % 2 == 0)
                {
                    Runtime.Audio.PlayAt(Names[i], new Vector3(i - 5f, 0f, 6f + (_frame % 7)), 0.8f, 1f + (i * 0.05f));
                }
                else
                {
                    Runtime.Audio.Play(Names[i], 0.6f);
                }
            }

            if (!Runtime.Audio.IsPlaying(_loop))
            {
                _loop = Runtime.Audio.Loop("snore", new Vector3(2f, 0f, 4f));
            }

            Runtime.Audio.SetPosition(_loop, new Vector3(2f, 0f, 4f + (_frame % 5)));
        }
    }
}
