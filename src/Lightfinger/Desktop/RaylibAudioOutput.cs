/*
 * Plays voices through two linked tables: each voice records its clip and alias, and each alias
 * records its owning voice. Open returns this output or a silent one, and Prepare must load the
 * clips before Start can play any. Start claims an alias, Steer and Stop reach it through the
 * voice, and Update has to run regularly to keep loops going. Dispose unloads the sounds, then
 * closes the device.
 */
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Services;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// Plays the game's sounds on raylib's audio device. Each clip is uploaded once with a few aliases
/// sharing its samples, so the same sound can overlap itself; a voice takes the next alias of its clip.
/// Loops are restarted when their alias runs out. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>How many copies of one sound can play at once.</summary>
    private const int AliasesPerClip = 4;

    private readonly VoiceState[] _voices = new VoiceState[SoundSystem.VoiceCount];
    private Sound[][] _sounds = [];
    /// <summary>
    /// Owning voice by clip and alias, or -1 when free; kept in step with _voices by Start and
    /// Release.
    /// </summary>
    private int[][] _owners = [];
    private int[] _nextAlias = [];
    private SoundBank? _bank;
    private bool _disposed;

    private RaylibAudioOutput()
    {
    }

    /// <summary>
    /// Opens the default audio device. Where there is none, writes exactly one warning to
    /// <paramref name="log"/> and returns a silent output: the game plays on without sound.
    /// </summary>
    public static IAudioOutput Open(ILog log)
    {
        AlsaErrorSilencer.Install();
        // Quiet only while the device opens; the finally block lifts it even if opening throws.
        DesktopWindow.QuietAudioLogs = true;
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            DesktopWindow.QuietAudioLogs = false;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No audio device is available; the game plays without sound.");
            return new SilentAudioOutput();
        }

        return new RaylibAudioOutput();
    }

    public void Prepare(SoundBank bank)
    {
        _bank = bank;
        int count = bank.Count;
        _sounds = new Sound[count][];
        _owners = new int[count][];
        _nextAlias = new int[count];
        for (int i = 0; i < count; i++)
        {
            var samples = bank.Clips[i].Samples;
            Sound main;
            // The samples need pinning only during the load, since raylib keeps its own copy. The
            // wave is not unloaded, because its data belongs to the managed array.
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SoundClip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = data,
                };

                // raylib copies the samples into the device's format.
                main = Raylib.LoadSoundFromWave(wave);
            }

            _sounds[i] = new Sound[AliasesPerClip];
            _owners[i] = new int[AliasesPerClip];
            // Slot 0 owns the sample data; the slots after it are aliases that borrow it.
            _sounds[i][0] = main;
            for (int a = 1; a < AliasesPerClip; a++)
            {
                _sounds[i][a] = Raylib.LoadSoundAlias(main);
            }

            // Voice 0 is valid, so the zeros of a new array would read as owned by it.
            Array.Fill(_owners[i], -1);
        }
    }

    public void Start(in VoiceStart start)
    {
        // The unsigned cast turns a negative voice into a huge number, so one comparison rejects
        // both ends of the range.
        if (start.Clip is null || _bank is null || (uint)start.Voice >= (uint)_voices.Length)
        {
            return;
        }

        int clip = _bank.IndexOf(start.Sound);
        if (clip < 0)
        {
            return;
        }

        // Frees the alias this voice held before, which would otherwise still name it as owner.
        // This only updates the tables; it does not stop the earlier sound.
        Release(start.Voice);
        // Round robin over the aliases: starts use 0, 1, 2, 3, then 0 again, so a fifth start cuts
        // off the first if it is still playing.
        int alias = _nextAlias[clip];
        _nextAlias[clip] = (alias + 1) % AliasesPerClip;
        int previous = _owners[clip][alias];
        // The voice losing this alias goes inactive, so a later Steer or Stop for it cannot touch
        // the new sound.
        if (previous >= 0)
        {
            _voices[previous].Active = false;
        }

        _owners[clip][alias] = start.Voice;
        _voices[start.Voice] = new VoiceState { Active = true, Clip = clip, Alias = alias, Loop = start.Loop };
        var sound = _sounds[clip][alias];
        // The alias may still be sounding from an earlier start, so it is silenced before its
        // settings change.
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, start.Volume);
        Raylib.SetSoundPitch(sound, start.Pitch);
        Raylib.SetSoundPan(sound, RaylibPan(start.Pan));
        Raylib.PlaySound(sound);
    }

    public void Steer(int voice, float volume, float pan)
    {
        if (Current(voice) is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPan(sound, RaylibPan(pan));
        }
    }

    public void Stop(int voice, int frame)
    {
        if (Current(voice) is { } sound)
        {
            Raylib.StopSound(sound);
        }

        Release(voice);
    }

    public void Update()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            // A finished one-shot stays Active until its voice or alias is reused or stopped, so
            // Active alone does not mean audible. A loop restarts on the first Update after it
            // ends, which makes the call rate the limit on the gap.
            if (v.Active && v.Loop)
            {
                var sound = _sounds[v.Clip][v.Alias];
                if (!Raylib.IsSoundPlaying(sound))
                {
                    Raylib.PlaySound(sound);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var aliases in _sounds)
        {
            // Aliases go first because they use the samples that unloading slot 0 frees.
            for (int a = AliasesPerClip - 1; a >= 1; a--)
            {
                Raylib.UnloadSoundAlias(aliases[a]);
            }

            Raylib.UnloadSound(aliases[0]);
        }

        _sounds = [];
        Raylib.CloseAudioDevice();
    }

    // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    private static float RaylibPan(float pan) => 0.5f - (Math.Clamp(pan, -1f, 1f) * 0.5f);

    /// <summary>
    /// The sound a voice holds now, or null if the voice is out of range, stopped, or has lost its
    /// alias to another.
    /// </summary>
    private Sound? Current(int voice)
    {
        if ((uint)voice >= (uint)_voices.Length || !_voices[voice].Active)
        {
            return null;
        }

        var v = _voices[voice];
        return _sounds[v.Clip][v.Alias];
    }

    private void Release(int voice)
    {
        if ((uint)voice >= (uint)_voices.Length || !_voices[voice].Active)
        {
            return;
        }

        ref var v = ref _voices[voice];
        v.Active = false;
        // Clears the alias only while this voice still owns it, so another voice's claim survives.
        if (_owners[v.Clip][v.Alias] == voice)
        {
            _owners[v.Clip][v.Alias] = -1;
        }
    }

    /// <summary>
    /// Clip and Alias mean something only while Active is true; a default entry would otherwise
    /// point at clip 0, alias 0.
    /// </summary>
    private struct VoiceState
    {
        public bool Active;
        public int Clip;
        public int Alias;
        public bool Loop;
    }
}
