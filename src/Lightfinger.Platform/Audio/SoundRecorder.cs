using System.Numerics;

namespace Lightfinger.Platform.Audio;

/// <summary>One sound started (or a loop stopped) as a recording shows it.</summary>
public readonly record struct SoundRecord(int Frame, string Sound, bool Loop, Vector3? Position, float Volume, float Pan, float Pitch, bool Stopped);

/// <summary>
/// The output of headless runs and tests: remembers what was played, at which frame and where, so a
/// test asserts sounds at frames. Keeps at most <see cref="Capacity"/> records (the earliest); later ones
/// are counted in <see cref="Dropped"/>. No allocation once its list has grown.
/// </summary>
public sealed class SoundRecorder : IAudioOutput, ISoundRecording
{
    /// <summary>Records kept at most, so an endless headless run does not grow without bound.</summary>
    public const int Capacity = 100_000;

    private readonly List<SoundRecord> _records = new(256);
    private readonly VoiceStart[] _voices = new VoiceStart[SoundSystem.VoiceCount];

    /// <summary>Every sound started and every early stop, in order.</summary>
    public IReadOnlyList<SoundRecord> Records => _records;

    /// <summary>Records left out once <see cref="Capacity"/> was reached.</summary>
    public int Dropped { get; private set; }

    /// <summary>The starts of <paramref name="sound"/>, in order.</summary>
    public IEnumerable<SoundRecord> Starts(string sound) => _records.Where(r => r.Sound == sound && !r.Stopped);

    /// <summary>Forgets what was recorded (a benchmark's steady state).</summary>
    public void Clear()
    {
        _records.Clear();
        Dropped = 0;
    }

    public void Prepare(SoundBank bank)
    {
    }

    public void Start(in VoiceStart start)
    {
        if ((uint)start.Voice < (uint)_voices.Length)
        {
            _voices[start.Voice] = start;
        }

        Add(new SoundRecord(start.Frame, start.Sound, start.Loop, start.Position, start.Volume, start.Pan, start.Pitch, false));
    }

    public void Steer(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice, int frame)
    {
        if ((uint)voice < (uint)_voices.Length && _voices[voice].Sound is { } sound)
        {
            var v = _voices[voice];
            Add(new SoundRecord(frame, sound, v.Loop, v.Position, 0f, v.Pan, v.Pitch, true));
        }
    }

    public void Update()
    {
    }

    private void Add(in SoundRecord record)
    {
        if (_records.Count >= Capacity)
        {
            Dropped++;
            return;
        }

        _records.Add(record);
    }
}
