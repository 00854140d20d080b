using System.Numerics;

namespace Lightfinger.Platform.Audio;

/// <summary>
/// The game's sounds, reached through <c>Runtime.Audio</c>. A sound is named by its recipe file in
/// <c>content/sounds/</c> ("pickup" for <c>sounds/pickup.json</c>). Played at a world position, its pan and
/// loudness follow the main camera. Main thread only; never throws and never allocates: an unknown name
/// is reported once and plays silently.
/// </summary>
public interface IAudio
{
    /// <summary>Whether everything plays silently. Sounds still start (and are recorded); only their level is zero.</summary>
    bool Muted { get; set; }

    /// <summary>Level every sound is multiplied by, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Starts <paramref name="sound"/>, once or looped until <see cref="Stop"/>, at <paramref name="volume"/>
    /// (0..1) and <paramref name="pitch"/> (1 = as authored, 2 = an octave up and twice as fast), heard
    /// from <paramref name="position"/> in the world or, when null, from nowhere in particular (the UI).
    /// Returns the handle to stop or steer it; <see cref="SoundHandle.None"/> when no voice was free.
    /// </summary>
    SoundHandle Start(string sound, bool loop, Vector3? position, float volume, float pitch);

    /// <summary>Stops a playing sound. A handle that ended or was stopped already is ignored.</summary>
    void Stop(SoundHandle handle);

    /// <summary>Changes the level of a playing sound (a loop that follows something, e.g. a glow building).</summary>
    void SetVolume(SoundHandle handle, float volume);

    /// <summary>Moves a playing positioned sound; its pan and falloff follow from the next frame.</summary>
    void SetPosition(SoundHandle handle, Vector3 position);

    /// <summary>Whether the sound of <paramref name="handle"/> is still playing (a loop until stopped, a one-shot for its length).</summary>
    bool IsPlaying(SoundHandle handle);
}

/// <summary>The short forms components use.</summary>
public static class AudioExtensions
{
    /// <summary>Plays <paramref name="sound"/> once, not positioned (UI, count-down, outcomes).</summary>
    public static SoundHandle Play(this IAudio audio, string sound, float volume = 1f, float pitch = 1f) =>
        audio.Start(sound, false, null, volume, pitch);

    /// <summary>Plays <paramref name="sound"/> once, heard from <paramref name="position"/>.</summary>
    public static SoundHandle PlayAt(this IAudio audio, string sound, Vector3 position, float volume = 1f, float pitch = 1f) =>
        audio.Start(sound, false, position, volume, pitch);

    /// <summary>Loops <paramref name="sound"/> until stopped, heard from <paramref name="position"/> when given.</summary>
    public static SoundHandle Loop(this IAudio audio, string sound, Vector3? position = null, float volume = 1f, float pitch = 1f) =>
        audio.Start(sound, true, position, volume, pitch);

    /// <summary>Stops <paramref name="handle"/> and clears it, so a component's field reads as nothing playing.</summary>
    public static void Stop(this IAudio audio, ref SoundHandle handle)
    {
        audio.Stop(handle);
        handle = SoundHandle.None;
    }
}
