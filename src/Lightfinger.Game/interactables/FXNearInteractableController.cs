using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// On the proximity effect's template, beside its particle system: maps the hand's closeness to an item
/// (0 at the threshold, 1 at the item) to the emission rate and the particles' start size. Changes act
/// on particles emitted from then on.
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
        if (fxPS.IsAlive())
        {
            fxPS.EmissionRate = emissionCurve;
            fxPS.StartSize = sizeCurve;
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
