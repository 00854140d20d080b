using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Keeps its object on a circle of radius <see cref="cameraDistance"/> around <see cref="target"/>, at the target's
/// height, on the side where it already is: after all updates it takes the horizontal direction from itself to the
/// target and places itself <see cref="cameraDistance"/> back along it. So it trails a target that walks away and
/// is pushed ahead of one that walks towards it (a pigeon that keeps its distance from a patrolling officer); it
/// never turns. Standing exactly on the target it stays there.
/// </summary>
public sealed class MouseOrbite : Component
{
    private const float NoDirection = 0.00001f;

    /// <summary>The object it is placed around.</summary>
    public Transform? target;

    /// <summary>Its own transform, set on the first frame.</summary>
    public Transform? cylinder;

    /// <summary>Horizontal distance from the target, world units.</summary>
    public float cameraDistance = 50f;

    protected override void OnFirstFrame() => cylinder = Transform;

    protected override void OnLateUpdate()
    {
        if (!target.IsAlive() || !cylinder.IsAlive())
        {
            return;
        }

        var goal = target.Position;
        var flat = goal - cylinder.Position;
        flat.Y = 0f;
        float length = flat.Length();
        var dir = length <= NoDirection ? Vector3.Zero : flat / length;
        Transform.Position = goal - (dir * cameraDistance);
    }
}
