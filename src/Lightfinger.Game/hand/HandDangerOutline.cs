using Lightfinger.Game.Characters;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Hand;

/// <summary>
/// The hand's warning: as a vision ray that can still catch comes within <see cref="warnDistance"/> of the catch
/// point, the hand's outline shows and warms from <see cref="farColor"/> to <see cref="nearColor"/>, growing from
/// <see cref="minWidth"/> to <see cref="maxWidth"/>; with every ray further away it is hidden.
/// </summary>
public sealed class HandDangerOutline : Component
{
    /// <summary>Distance from a cone at which the warning starts, world units.</summary>
    public float warnDistance = 1.2f;

    public Color farColor = new(1f, 0.85f, 0.3f);
    public Color nearColor = new(1f, 0.2f, 0.1f);

    /// <summary>Outline widths at the warning's start and touching a cone, world units.</summary>
    public float minWidth = 0.01f;
    public float maxWidth = 0.035f;

    // References.

    /// <summary>The outline drawn round the hand (disabled while there is no danger).</summary>
    public Outline? outline;

    /// <summary>The point the rays catch: the palm.</summary>
    public Transform? catchPoint;

    /// <summary>How near the danger is: 0 with no ray within the warning distance, 1 touching a cone.</summary>
    [NonSerialized]
    public float danger;

    protected override void OnUpdate()
    {
        if (!outline.IsAlive() || !catchPoint.IsAlive())
        {
            return;
        }

        float nearest = float.PositiveInfinity;
        var rays = VisionTrigger.EnabledRays;
        for (int i = 0; i < rays.Count; i++)
        {
            if (rays[i].CanCatch)
            {
                nearest = MathF.Min(nearest, rays[i].DistanceTo(catchPoint.Position));
            }
        }

        danger = warnDistance > 0f ? Math.Clamp(1f - (nearest / warnDistance), 0f, 1f) : 0f;
        outline.Enabled = danger > 0f;
        if (danger > 0f)
        {
            outline.Color = Color.Lerp(farColor, nearColor, danger);
            outline.Width = minWidth + ((maxWidth - minWidth) * danger);
        }
    }
}
