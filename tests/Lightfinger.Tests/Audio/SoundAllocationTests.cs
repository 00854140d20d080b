/*
 * Measures that steady play allocates no memory for sound, both with the recorder and with the
 * silent output. TenSounds makes the load from inside the frame loop, while the test warms the
 * runtime up and then measures rounds of 50 frames.
 */
using System.Numerics;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

public sealed class SoundAllocationTests
{
    private sealed class TenSounds : Component
    {
        /// <summary>
        /// Static, so that the load itself creates no array or strings while frames are being
        /// measured.
        /// </summary>
        private static readonly string[] Names =
            ["ui_click", "countdown_beep", "pickup", "footstep", "money_drop", "slap", "cuffs", "alert", "cup_clatter", "briefcase_button"];

        private SoundHandle _loop;
        private int _frame;

        protected internal override void OnUpdate()
        {
            _frame++;
            for (int i = 0; i < Names.Length; i++)
            {
                // Even entries are placed in the world and odd ones have no position, so both ways
                // of starting a sound are exercised, five of each per frame.
                Runtime.Audio.Start(Names[i], false, i % 2 == 0 ? new Vector3(i, 0f, _frame % 9) : null, 0.7f, 1f);
            }

            // The default handle is not playing, so the first update starts the loop; later ones
            // just move it.
            if (!Runtime.Audio.IsPlaying(_loop))
            {
                _loop = Runtime.Audio.Loop("snore", Vector3.Zero);
            }

            Runtime.Audio.SetPosition(_loop, new Vector3(_frame % 5, 0f, 3f));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFrames_StartingTenSoundsEach_AllocateNothing(bool recorded)
    {
        var bank = SoundLibrary.Load(new DirectoryContentFiles(Path.Combine(AppContext.BaseDirectory, "content")), new List<ContentError>());
        var recorder = new SoundRecorder();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("s", s =>
            {
                s.CreateObject("Camera").AddComponent<Camera>();
                s.CreateObject("Player").AddComponent<TenSounds>();
            })],
            Sounds = bank,
            AudioOutput = recorded ? recorder : new SilentAudioOutput(),
        });
        runtime.Boot();
        // One-time allocations, such as those of the first calls, happen here, outside the
        // measurement.
        runtime.Frames(60);

        // A recording grows its list now and then; clearing keeps the measured rounds about the frame.
        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            recorder.Clear();
            runtime.Frames(50);
        }));
        // The last round's records remain after its Clear: 10 sounds over 50 frames make 500. The
        // snore and stops are left out, and the unused recorder stays at 0.
        Assert.Equal(recorded ? 500 : 0, recorder.Records.Count(r => !r.Stopped && r.Sound != "snore"));
    }
}
