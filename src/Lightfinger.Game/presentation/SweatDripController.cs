using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// A nervous character's sweat: sets the emission rate of a particle system from a calm amount, through
/// <see cref="UpdateDripAmount"/>, which the character's animation events call (0: as tense as it gets, the most drops;
/// 1: calm, the fewest).
/// </summary>
public sealed class SweatDripController : Component
{
    /// <summary>Drops per second when calm.</summary>
    [AllowedRange(0f, 1000f)]
    public float minEmission;

    /// <summary>Drops per second at the most nervous.</summary>
    [AllowedRange(0f, 1000f)]
    public float maxEmission;

    /// <summary>The particle system that drips; when not authored, the one on the same object, found on the first frame.</summary>
    public ParticleSystem? mainPS;

    /// <summary>Sets the emission rate: <paramref name="dripAmount"/> 0 gives <see cref="maxEmission"/>, 1 (or more) <see cref="minEmission"/>.</summary>
    [Bindable]
    public void UpdateDripAmount(float dripAmount)
    {
        if (!mainPS.IsAlive())
        {
            return;
        }

        float lo = Math.Min(minEmission, maxEmission), hi = Math.Max(minEmission, maxEmission);
        float rate = maxEmission + ((minEmission - maxEmission) * Math.Clamp(dripAmount, 0f, 1f));
        mainPS.EmissionRate = Math.Clamp(rate, lo, hi);
    }

    protected override void OnFirstFrame()
    {
        if (!mainPS.IsAlive())
        {
            mainPS = GameObject.GetComponent<ParticleSystem>();
        }
    }
}
