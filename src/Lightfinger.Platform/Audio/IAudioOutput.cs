using System.Numerics;

namespace Lightfinger.Platform.Audio;

/// <summary>What the sound system asks a device to do with one voice. Levels are final: mute, master volume and falloff are applied.</summary>
public readonly record struct VoiceStart(
    int Voice,
    string Sound,
    SoundClip? Clip,
    int Frame,
    bool Loop,
    Vector3? Position,
    float Volume,
    float Pan,
    float Pitch);

/// <summary>
/// Where sounds end up: the desktop's audio device, a recording (headless runs and tests), or nothing.
/// The sound system owns the voices and their lifetimes; an output only starts, steers and stops them.
/// Main thread only; no call may throw or allocate in the steady state.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Called once with the bank before any voice starts, so a device can upload the clips.</summary>
    void Prepare(SoundBank bank);

    /// <summary>Starts a voice (a clip of null is an unknown sound: nothing to hear).</summary>
    void Start(in VoiceStart start);

    /// <summary>Changes a playing voice's final level and pan (-1 left .. 1 right).</summary>
    void Steer(int voice, float volume, float pan);

    /// <summary>Stops a voice before its end (a loop, or a one-shot cut short); <paramref name="frame"/> is the game's frame.</summary>
    void Stop(int voice, int frame);

    /// <summary>Once per frame after the game's updates: keep loops going, follow the device.</summary>
    void Update();
}

/// <summary>An output that plays nothing (no audio device).</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Prepare(SoundBank bank)
    {
    }

    public void Start(in VoiceStart start)
    {
    }

    public void Steer(int voice, float volume, float pan)
    {
    }

    public void Stop(int voice, int frame)
    {
    }

    public void Update()
    {
    }
}
