using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// On the proximity effect's template, beside its particle system: maps the hand's closeness to an item
/// (0 at the threshold, 1 at the item) to the emission rate and the particles' start size. Changes act
/// on particles emitted from then on. While its item updates it, it loops the shimmer sound, louder as the
/// glow builds; a frame without an update (the game over, the effect frozen) stops the shimmer.
/// </summary>
public sealed class FXNearInteractableController : Component
{
    /// <summary>Particles per second at closeness 0.</summary>
    [AllowedRange(0.3f, 1f)]
    public float minRateOverTime = 1f;

    /// <summary>Particles per second at closeness 1.</summary>
    [AllowedRange(1f, 3f)]
    public float maxRateOverTime = 2f;

    /// <summary>Start size, world units, at closeness 0.</summary>
    [AllowedRange(0.1f, 3f)]
    public float minFXScale = 1f;

    /// <summary>Start size, world units, at closeness 1.</summary>
    [AllowedRange(1f, 5f)]
    public float maxFXScale = 2f;

    /// <summary>The looped shimmer's level at closeness 0 and 1.</summary>
    public float minShimmerVolume = 0.15f;

    public float maxShimmerVolume = 0.8f;

    /// <summary>The shimmer playing while the effect is shown.</summary>
    [NonSerialized]
    public SoundHandle shimmer;

    private int _lastUpdateFrame = -1;

    /// <summary>The particle system on the same object, set when waking.</summary>
    public ParticleSystem? fxPS;

    /// <summary>The emission rate last handed to the particle system (a constant value).</summary>
    public float emissionCurve;

    /// <summary>The start size last handed to the particle system (a constant value).</summary>
    public float sizeCurve;

    /// <summary>Sets rate and start size for a closeness <paramref name="rate"/>, clamped to [0, 1].</summary>
    public void UpdateFXRate(float rate)
    {
        float t = Math.Clamp(rate, 0f, 1f);
        emissionCurve = minRateOverTime + (t * (maxRateOverTime - minRateOverTime));
        sizeCurve = minFXScale + (t * (maxFXScale - minFXScale));
        _lastUpdateFrame = Runtime.Time.FrameCount;
        float volume = minShimmerVolume + (t * (maxShimmerVolume - minShimmerVolume));
        if (Runtime.Audio.IsPlaying(shimmer))
        {
            Runtime.Audio.SetVolume(shimmer, volume);
        }
        else
        {
            shimmer = Runtime.Audio.Loop(Sounds.Shimmer, Transform.Position, volume);
        }
        if (fxPS.IsAlive())
        {
            fxPS.EmissionRate = emissionCurve;
            fxPS.StartSize = sizeCurve;
        }
    }

    /// <summary>Back in the pool (or destroyed): the shimmer stops.</summary>
    protected override void OnDisabled() => Runtime.Audio.Stop(ref shimmer);

    protected override void OnLateUpdate()
    {
        if (shimmer.IsSet && _lastUpdateFrame != Runtime.Time.FrameCount)
        {
            Runtime.Audio.Stop(ref shimmer);
        }
    }

    protected override void OnWake()
    {
        fxPS = GameObject.GetComponent<ParticleSystem>();
        sizeCurve = maxFXScale;
        if (fxPS.IsAlive())
        {
            fxPS.StartSize = sizeCurve;
        }

        // The emission rate is left as authored until the first update.
        emissionCurve = minRateOverTime;
    }
}
