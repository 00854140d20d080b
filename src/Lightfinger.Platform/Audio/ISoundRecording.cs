namespace Lightfinger.Platform.Audio;

/// <summary>
/// What a recording audio output kept of the sounds the game played (headless runs and tests): every start and early
/// stop, in order. <see cref="SoundSystem.Recording"/> offers it when the output records.
/// </summary>
public interface ISoundRecording
{
    /// <summary>Every sound started and every early stop, in order.</summary>
    IReadOnlyList<SoundRecord> Records { get; }

    /// <summary>Records left out once the recording was full.</summary>
    int Dropped { get; }

    /// <summary>The starts of <paramref name="sound"/>, in order.</summary>
    IEnumerable<SoundRecord> Starts(string sound);

    /// <summary>Forgets what was recorded (a benchmark's steady state).</summary>
    void Clear();
}
