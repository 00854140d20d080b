/*
 * Values that key the pools in EffectsManager and match a request to its template.
 */
namespace Lightfinger.Game.Presentation;

/// <summary>The pooled visual effects.</summary>
public enum EffectType
{
    Sparkles = 0,
    Blood = 1,
    SmokeHit = 2,
    ShootingFire = 3,
    Confetti = 4,
    NearInteractable = 5,
    SleepingZZZ = 6,
    LaughingFail = 7,
}
