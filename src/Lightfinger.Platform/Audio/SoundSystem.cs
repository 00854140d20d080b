/*
 * Turns requests to play named sounds into voices on an audio output, and decides from the game
 * clock which of them are still alive. Start claims a slot, stores the caller's settings there and
 * sends the output a level with mute, falloff and master volume already mixed in. The returned
 * handle pairs the slot with its generation, and later calls act only while that pair still
 * matches a live voice. Update has to run once per frame after the camera has moved, since it
 * retires finished one-shots and re-aims positioned voices. Exceptions from the output are logged
 * here and do not reach the caller.
 */
using System.Numerics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Audio;

/// <summary>
/// The runtime's <see cref="IAudio"/>: a fixed set of voices over an <see cref="IAudioOutput"/>. It
/// keeps each voice's lifetime on the game clock (a one-shot ends after its length divided by its
/// pitch), applies mute, master volume and the camera's pan and falloff, and steers positioned voices
/// once per frame. When every voice is busy the one-shot nearest its end gives its voice up; loops are
/// never taken. Main thread only; no allocation in the steady state.
/// </summary>
public sealed class SoundSystem : IAudio
{
    /// <summary>Sounds that can play at once.</summary>
    public const int VoiceCount = 32;

    private readonly GameRuntime _runtime;
    private readonly SoundBank _bank;
    private readonly IAudioOutput _output;
    private readonly ILog _log;
    private readonly Voice[] _voices = new Voice[VoiceCount];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private bool _muted;
    private float _masterVolume = 1f;
    /// <summary>
    /// Frame in which the listener was last read from the camera; -1 forces a fresh read. Until a
    /// camera is found, the listener stays at the origin with +X as its right.
    /// </summary>
    private int _listenerFrame = -1;
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;

    public SoundSystem(GameRuntime runtime, SoundBank bank, IAudioOutput output, ILog log)
    {
        _runtime = runtime;
        _bank = bank;
        _output = output;
        _log = log;
        try
        {
            _output.Prepare(bank);
        }
        catch (Exception e)
        {
            _log.Error($"The audio output could not take the sounds; the game plays silent: {e.GetBaseException().Message}");
            // The swap also makes Recording null, even if the failed output was a recorder.
            _output = new SilentAudioOutput();
        }
    }

    /// <summary>Where the sounds go (a <see cref="SoundRecorder"/> in headless runs and tests).</summary>
    public IAudioOutput Output => _output;

    /// <summary>What the output recorded, when it records (headless runs and tests); null for a device.</summary>
    public ISoundRecording? Recording => _output as ISoundRecording;

    public SoundBank Bank => _bank;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            SteerAll();
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // NaN or infinity falls back to full level here, whereas a voice's own volume falls
            // back to 0 in Level.
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            SteerAll();
        }
    }

    public SoundHandle Start(string sound, bool loop, Vector3? position, float volume, float pitch)
    {
        int clipIndex = _bank.IndexOf(sound);
        if (clipIndex < 0)
        {
            // An unknown name carries on with a null clip, so the output is still told of the
            // start. As a one-shot its length is 0 and its handle is over at once; as a loop it
            // holds its slot until stopped.
            ReportUnknown(sound);
        }

        int slot = FreeVoice();
        if (slot < 0)
        {
            return SoundHandle.None;
        }

        // The lower bound keeps the division for EndsAt away from zero and negative pitches.
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 4f) : 1f;
        // Voice is a struct, so the ref is what makes these writes land in the array and not in a
        // copy.
        ref var v = ref _voices[slot];
        var clip = clipIndex >= 0 ? _bank.Clips[clipIndex] : null;
        // The first use of a slot gets generation 1, so the default handle, with generation 0,
        // never matches a voice. Raising it also invalidates handles from the slot's earlier
        // sounds.
        v.Generation++;
        v.Active = true;
        v.Loop = loop;
        v.Position = position;
        v.Volume = Level(volume);
        v.Pitch = pitch;
        // A 0.5 s clip at pitch 2 ends 0.25 s from now; at pitch 0.5 it ends after 1 s.
        v.EndsAt = _runtime.Time.Time + ((clip?.Seconds ?? 0f) / pitch);

        var (gain, pan) = Locate(position);
        SafeStart(new VoiceStart(slot, sound, clip, _runtime.Time.FrameCount, loop, position, FinalVolume(v.Volume, gain), pan, pitch));
        return new SoundHandle(slot, v.Generation);
    }

    public void Stop(SoundHandle handle)
    {
        if (!IsCurrent(handle))
        {
            return;
        }

        // Released before the output is called, so the slot is free even if that call throws.
        _voices[handle.Voice].Active = false;
        try
        {
            _output.Stop(handle.Voice, _runtime.Time.FrameCount);
        }
        catch (Exception e)
        {
            _log.Error($"Stopping a sound failed: {e.GetBaseException().Message}");
        }
    }

    public void SetVolume(SoundHandle handle, float volume)
    {
        if (IsCurrent(handle))
        {
            _voices[handle.Voice].Volume = Level(volume);
            Steer(handle.Voice);
        }
    }

    public void SetPosition(SoundHandle handle, Vector3 position)
    {
        if (IsCurrent(handle))
        {
            // Nothing is sent to the output yet; Update steers from the new position. A voice
            // started without a position becomes positioned from here on.
            _voices[handle.Voice].Position = position;
        }
    }

    public bool IsPlaying(SoundHandle handle) => IsCurrent(handle);

    /// <summary>End of the frame: ends one-shots that are over, steers positioned voices from the camera, updates the output.</summary>
    public void Update()
    {
        // A sound started earlier this frame may have cached the camera before it moved, so the
        // listener is read again.
        _listenerFrame = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active)
            {
                continue;
            }

            if (!v.Loop && _runtime.Time.Time >= v.EndsAt)
            {
                // The output gets no Stop for a one-shot that ran its length; only sounds cut
                // short are reported that way.
                v.Active = false;
            }
            else if (v.Position is not null)
            {
                Steer(i);
            }
        }

        try
        {
            _output.Update();
        }
        catch (Exception e)
        {
            _log.Error($"The audio output failed to update: {e.GetBaseException().Message}");
        }
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    /// <summary>
    /// For example, volume 0.5 at 16 units (gain 8 / 16 = 0.5) with master volume 0.8 gives 0.2.
    /// </summary>
    private float FinalVolume(float volume, float gain) => _muted ? 0f : volume * gain * _masterVolume;

    /// <summary>
    /// The cast turns a negative voice into a huge number, so one comparison guards both ends
    /// before the array is indexed. The clock check ends a one-shot on time, even before Update
    /// clears Active.
    /// </summary>
    private bool IsCurrent(SoundHandle handle) =>
        handle.IsSet && (uint)handle.Voice < VoiceCount && _voices[handle.Voice].Active && _voices[handle.Voice].Generation == handle.Generation
        && (_voices[handle.Voice].Loop || _runtime.Time.Time < _voices[handle.Voice].EndsAt);

    /// <summary>
    /// Returns the first idle or finished slot, else cuts short the one-shot with the smallest
    /// EndsAt: with ends at 2.0, 1.5 and 1.5 the second goes. Returns -1 when loops fill all the
    /// slots.
    /// </summary>
    private int FreeVoice()
    {
        double now = _runtime.Time.Time;
        int earliest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active || (!v.Loop && now >= v.EndsAt))
            {
                return i;
            }

            if (!v.Loop && (earliest < 0 || v.EndsAt < _voices[earliest].EndsAt))
            {
                earliest = i;
            }
        }

        if (earliest >= 0)
        {
            Stop(new SoundHandle(earliest, _voices[earliest].Generation));
        }

        return earliest;
    }

    private (float Gain, float Pan) Locate(Vector3? position)
    {
        if (position is not { } p)
        {
            return (1f, 0f);
        }

        // The camera is looked up at most once per frame between resets, however many voices ask.
        // Without a live camera the last known listener stays in use.
        if (_listenerFrame != _runtime.Time.FrameCount)
        {
            _listenerFrame = _runtime.Time.FrameCount;
            var camera = Camera.Main(_runtime);
            if (camera is not null && !camera.IsDestroyed)
            {
                _listener = camera.Transform.Position;
                _listenerRight = camera.Transform.Right;
            }
        }

        return SoundSpatial.Locate(p, _listener, _listenerRight);
    }

    private void Steer(int slot)
    {
        ref var v = ref _voices[slot];
        var (gain, pan) = Locate(v.Position);
        try
        {
            _output.Steer(slot, FinalVolume(v.Volume, gain), pan);
        }
        catch (Exception e)
        {
            _log.Error($"Steering a sound failed: {e.GetBaseException().Message}");
        }
    }

    private void SteerAll()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active)
            {
                Steer(i);
            }
        }
    }

    private void SafeStart(in VoiceStart start)
    {
        try
        {
            _output.Start(start);
        }
        catch (Exception e)
        {
            _log.Error($"Playing {start.Sound} failed: {e.GetBaseException().Message}");
        }
    }

    /// <summary>
    /// Each missing name is logged once in this system's lifetime; Add returns false for a repeat.
    /// </summary>
    private void ReportUnknown(string sound)
    {
        // A runtime built without sounds (most tests) plays every name silently and quietly.
        if (_bank.Count > 0 && _reportedUnknown.Add(sound))
        {
            _log.Warning($"No sound named \"{sound}\" in content/sounds; it plays silently.");
        }
    }

    private struct Voice
    {
        public int Generation;
        public bool Active;
        public bool Loop;
        public Vector3? Position;
        /// <summary>
        /// The caller's level before mute, falloff and master volume, kept apart so that unmuting
        /// or moving can recompute the final level.
        /// </summary>
        public float Volume;
        public float Pitch;
        public double EndsAt;
    }
}
