using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// A trigger volume that swells <see cref="container"/> to <see cref="targetScale"/> while an officer (a collider on
/// the Enemy layer) is inside it, and shrinks it back to its first-frame scale when he leaves: a hedge or a doormat
/// that puffs up as he walks through. One scale change runs at a time; a new one starts from the scale reached.
/// </summary>
public sealed class TriggerScaleChange : Component
{
    /// <summary>The container's local scale while something counted is inside.</summary>
    public Vector3 targetScale = new(2f, 2f, 2f);

    /// <summary>Scale change per second, measured as the length of the scale vector's difference.</summary>
    [AllowedRange(0.001f, 1000f)]
    public float scaleSpeed = 2f;

    /// <summary>The object whose local scale changes.</summary>
    public GameObject? container;

    /// <summary>The container's local scale on the first frame.</summary>
    [NonSerialized]
    public Vector3 initialScale;

    /// <summary>Whether a counted collider is inside.</summary>
    [NonSerialized]
    public bool playerInside;

    [NonSerialized]
    public RoutineHandle scaleCor;

    protected override void OnFirstFrame()
    {
        if (container.IsAlive())
        {
            initialScale = container.Transform.LocalScale;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != TextResources.LAYER_ENEMY || playerInside)
        {
            return;
        }

        playerInside = true;
        StartScaleChange(targetScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer != TextResources.LAYER_ENEMY || !playerInside)
        {
            return;
        }

        playerInside = false;
        StartScaleChange(initialScale);
    }

    private void StartScaleChange(Vector3 target)
    {
        StopRoutine(scaleCor);
        if (container.IsAlive())
        {
            scaleCor = StartRoutine(ScaleTo(container.Transform, target));
        }
    }

    private IEnumerator<Wait> ScaleTo(Transform tr, Vector3 target)
    {
        var start = tr.LocalScale;
        float duration = Vector3.Distance(target, start) / scaleSpeed;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Runtime.Time.DeltaTime;
            if (!tr.GameObject.IsAlive())
            {
                yield break;
            }

            tr.LocalScale = start + ((target - start) * Math.Clamp(elapsed / duration, 0f, 1f));
            yield return Wait.NextFrame;
        }

        if (tr.GameObject.IsAlive())
        {
            tr.LocalScale = target;
        }
    }
}
