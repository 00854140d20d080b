/*
 * Drives the sound service of a real GameRuntime and reads what reached its output. Create boots a
 * runtime with two short clips and a camera, the tests call runtime.Audio and step frames of 1/60
 * s, and the SoundRecorder keeps a record of each start and stop. Handles, voices and volumes are
 * judged from those records and from IsPlaying. The last test needs the level changes sent while a
 * sound plays, so it puts SteerLog in the recorder's place.
 */
using System.Numerics;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

/// <summary>The runtime's sound service over a recording: lifetimes, handles, mute, the camera's pan and falloff.</summary>
public sealed class SoundSystemTests
{
    private const float Rate = SoundClip.SampleRate;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the recorder and the log start
    /// empty and Assert.Single can count from zero.
    /// </summary>
    private readonly SoundRecorder _recorder = new();
    private readonly RecordingLog _log = new();

    /// <summary>A runtime with a camera at the origin looking along +z, and clips "tick" (0.1 s) and "hum" (0.5 s).</summary>
    private GameRuntime Create(Action<Scene>? scene = null)
    {
        var bank = new SoundBank([new SoundClip("tick", Tone(0.1f)), new SoundClip("hum", Tone(0.5f))]);
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("s", s =>
            {
                s.CreateObject("Camera").AddComponent<Camera>();
                scene?.Invoke(s);
            })],
            Log = _log,
            Sounds = bank,
            AudioOutput = _recorder,
        });
        runtime.Boot();
        // One frame passes before a test begins, so the camera is in place when the first
        // positioned sound asks for it.
        runtime.Frames(1);
        return runtime;
    }

    /// <summary>
    /// Half-scale sine of the asked length; the sample count is cut to a whole number. Only the
    /// length matters to these tests, not the pitch.
    /// </summary>
    private static float[] Tone(float seconds) => Enumerable.Range(0, (int)(seconds * Rate)).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray();

    [Fact]
    public void AOneShot_PlaysForItsLengthOverItsPitch_AndIsRecordedAtItsFrame()
    {
        var runtime = Create();
        // At pitch 2 the 0.1 s clip lasts 0.05 s, or three frames. The checks come after two
        // frames and after four, on either side of that edge, so rounding on the third cannot sway
        // them.
        var handle = runtime.Audio.Play("tick", 0.5f, 2f);

        var record = Assert.Single(_recorder.Records);
        Assert.Equal((runtime.Time.FrameCount, "tick", false, (Vector3?)null, 0.5f, 0f, 2f), (record.Frame, record.Sound, record.Loop, record.Position, record.Volume, record.Pan, record.Pitch));
        runtime.Frames(2); // 0.033 s of 0.05 s
        Assert.True(runtime.Audio.IsPlaying(handle));
        runtime.Frames(2);
        Assert.False(runtime.Audio.IsPlaying(handle));
    }

    [Fact]
    public void ALoop_PlaysUntilStopped_AndTheStopIsRecorded()
    {
        var runtime = Create();
        var loop = runtime.Audio.Loop("tick");
        // Sixty frames are one second, ten times the length of "tick", so only looping can explain
        // that it still plays.
        runtime.Frames(60);
        Assert.True(runtime.Audio.IsPlaying(loop));

        // Passing the handle by ref lets Stop clear it, which is why IsSet is false afterwards.
        runtime.Audio.Stop(ref loop);

        Assert.False(loop.IsSet);
        var stop = _recorder.Records[^1];
        Assert.True(stop.Stopped);
        Assert.Equal(("tick", runtime.Time.FrameCount), (stop.Sound, stop.Frame));
    }

    [Fact]
    public void AHandleKeptPastItsSound_NeverStopsTheNextSoundInItsVoice()
    {
        var runtime = Create();
        var old = runtime.Audio.Play("tick");
        // Ten frames, about 0.17 s, outlast the 0.1 s clip. Its voice is free again and the loop
        // takes it, so the old and the new handle share a voice number and must be told apart by
        // something else.
        runtime.Frames(10);
        var loop = runtime.Audio.Loop("hum");
        Assert.Equal(old.Voice, loop.Voice);

        runtime.Audio.Stop(old);
        runtime.Audio.SetVolume(old, 0f);

        Assert.True(runtime.Audio.IsPlaying(loop));
        // Holds for the whole run: the stale Stop was ignored, and the natural end of "tick"
        // leaves no stop record either.
        Assert.DoesNotContain(_recorder.Records, r => r.Stopped);
    }

    [Fact]
    public void WithEveryVoiceBusy_TheOneShotNearestItsEndGivesWay_AndLoopsAreKept()
    {
        var runtime = Create();
        // Loops take all voices but two, and the two one-shots fill the rest. "tick" has 0.1 s
        // left and "hum" 0.5 s, so the next request takes the voice of "tick".
        var loops = Enumerable.Range(0, SoundSystem.VoiceCount - 2).Select(_ => runtime.Audio.Loop("hum")).ToList();
        var first = runtime.Audio.Play("tick");
        var second = runtime.Audio.Play("hum");

        var third = runtime.Audio.Play("hum");

        Assert.Equal(first.Voice, third.Voice);
        Assert.False(runtime.Audio.IsPlaying(first));
        Assert.True(runtime.Audio.IsPlaying(second));
        Assert.All(loops, l => Assert.True(runtime.Audio.IsPlaying(l)));

        // Frees exactly two voices. Two more loops fit, and the one after that gets an unset
        // handle because no one-shot is left to give way.
        runtime.Audio.Stop(second);
        runtime.Audio.Stop(third);
        Assert.True(runtime.Audio.Loop("hum").IsSet);
        Assert.True(runtime.Audio.Loop("hum").IsSet);
        Assert.False(runtime.Audio.Loop("hum").IsSet, "every voice holds a loop, and loops never give way");
    }

    [Fact]
    public void Muted_SoundsStillStart_AtLevelZero_AndMasterVolumeScalesThem()
    {
        var runtime = Create();
        runtime.Audio.Muted = true;
        runtime.Audio.Play("tick", 0.8f);
        runtime.Audio.Muted = false;
        runtime.Audio.MasterVolume = 0.5f;
        runtime.Audio.Play("tick", 0.8f);

        // The recorded volume is the final level: 0 while muted, then 0.8 × 0.5 = 0.4. Muting does
        // not suppress the start, so the list has two entries.
        Assert.Equal(new[] { 0f, 0.4f }, _recorder.Records.Select(r => r.Volume));
    }

    [Fact]
    public void AnUnknownName_IsReportedOnce_AndPlaysSilently()
    {
        var runtime = Create();
        runtime.Audio.Play("nothing");
        runtime.Audio.Play("nothing");

        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("\"nothing\"", StringComparison.Ordinal));
        // The warning comes once per name, but each call still reaches the output as a record.
        Assert.Equal(2, _recorder.Records.Count(r => r.Sound == "nothing"));
    }

    /// <summary>
    /// With a reference distance of 8, the gain is 8 / distance beyond it: 8 / 16 = 0.5. At 52.5
    /// that gives 0.152, and the half-done fade halves it to 0.076. The comparison rounds to two
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 1f, 0.48f)]     // ahead and to the right, within the reference distance: full level
    [InlineData(-3f, 0f, 4f, 1f, -0.48f)]   // to the left
    [InlineData(0f, 0f, 16f, 0.5f, 0f)]     // twice the reference distance ahead: half
    [InlineData(0f, 0f, 52.5f, 0.076f, 0f)] // halfway through the fade before the far end
    [InlineData(0f, 0f, 70f, 0f, 0f)]       // beyond the far end: silent
    public void APositionedSound_PansAndFallsOffFromTheCamera(float x, float y, float z, float gain, float pan)
    {
        var runtime = Create();
        runtime.Audio.PlayAt("tick", new Vector3(x, y, z));

        var r = Assert.Single(_recorder.Records);
        Assert.Equal(gain, r.Volume, 2);
        Assert.Equal(pan, r.Pan, 2);
    }

    [Fact]
    public void APositionedLoop_FollowsTheCamera_AsItMoves()
    {
        var steered = new SteerLog();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("s", s => s.CreateObject("Camera").AddComponent<Camera>())],
            Sounds = new SoundBank([new SoundClip("hum", Tone(0.5f))]),
            AudioOutput = steered,
        });
        runtime.Boot();
        runtime.Frames(1);
        runtime.Audio.Loop("hum", new Vector3(0f, 0f, 8f));
        // The loop starts 8 away, at full level. Moving the camera back by 8 makes it 16, so the
        // next frame must steer the volume down to 0.5.
        Camera.Main(runtime)!.Transform.Position = new Vector3(0f, 0f, -8f);

        runtime.Frames(1);

        Assert.Equal(0.5f, steered.LastVolume, 3);
    }

    private sealed class SteerLog : IAudioOutput
    {
        /// <summary>
        /// Starts at -1, which no volume check here expects, so a runtime that never steers fails
        /// the test instead of passing by luck.
        /// </summary>
        public float LastVolume { get; private set; } = -1f;

        public void Prepare(SoundBank bank)
        {
        }

        public void Start(in VoiceStart start)
        {
        }

        public void Steer(int voice, float volume, float pan) => LastVolume = volume;

        public void Stop(int voice, int frame)
        {
        }

        public void Update()
        {
        }
    }
}
