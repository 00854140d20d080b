using System.Numerics;

namespace Lightfinger.Platform.Audio;

/// <summary>
/// Where a positioned sound is heard from the listener (the main camera): a stereo pan from its side
/// and a level that falls off with distance. Full level up to <see cref="ReferenceDistance"/>, then
/// reference / distance, fading to silence at <see cref="MaxDistance"/>.
/// </summary>
public static class SoundSpatial
{
    /// <summary>World units within which a sound plays at its full level (about the camera's distance to the play area).</summary>
    public const float ReferenceDistance = 8f;

    /// <summary>World units beyond which a sound is silent.</summary>
    public const float MaxDistance = 60f;

    /// <summary>How far to one side a sound beside the listener pans; never fully, so both ears hear it.</summary>
    public const float PanWidth = 0.8f;

    /// <summary>The level multiplier (0..1) and pan (-1 left .. 1 right) of a sound at <paramref name="source"/>.</summary>
    public static (float Gain, float Pan) Locate(Vector3 source, Vector3 listener, Vector3 listenerRight)
    {
        var offset = source - listener;
        float distance = offset.Length();
        if (distance < 1e-4f)
        {
            return (1f, 0f);
        }

        float gain = distance <= ReferenceDistance ? 1f : ReferenceDistance / distance;
        float fadeStart = MaxDistance * 0.75f;
        if (distance > fadeStart)
        {
            gain *= Math.Clamp((MaxDistance - distance) / (MaxDistance - fadeStart), 0f, 1f);
        }

        float side = Vector3.Dot(offset / distance, listenerRight);
        return (gain, Math.Clamp(side, -1f, 1f) * PanWidth);
    }
}
