namespace Lightfinger.Platform.Audio;

/// <summary>
/// One started sound: a voice slot and the generation of that slot's use, so a handle kept after its
/// sound ended never steers the next sound in the same slot.
/// </summary>
public readonly record struct SoundHandle(int Voice, int Generation)
{
    /// <summary>No sound; stopping or steering it does nothing.</summary>
    public static SoundHandle None => default;

    /// <summary>False for <see cref="None"/>.</summary>
    public bool IsSet => Generation != 0;
}
