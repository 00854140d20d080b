/*
 * Answers ray and sphere queries through the scene and lists collider shapes for debug drawing.
 * The queries report engine shapes as the Collider that owns them and leave out shapes with
 * another kind of owner.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <summary>
    /// Reused between calls to save allocations; OverlapSphere clears it before filling it.
    /// </summary>
    private readonly List<PhysicsShape> overlapScratch = [];

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = RaycastHit.Unlimited,
        uint layerMask = RaycastHit.AllLayers, bool includeTriggers = false)
    {
        hit = default;
        // Infinity and NaN both become Unlimited, so the scene gets a finite cap or that constant.
        float distanceCap = float.IsFinite(maxDistance) ? maxDistance : RaycastHit.Unlimited;
        // A hit on a shape not owned by a Collider counts as a miss; no second ray looks behind
        // it.
        if (!scene.Raycast(origin, direction, distanceCap, layerMask, includeTriggers, out var shape, out var point, out var normal, out float distance)
            || shape?.Owner is not Collider collider)
        {
            return false;
        }

        hit = new RaycastHit(collider, point, normal, distance);
        return true;
    }

    /// <inheritdoc/>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = RaycastHit.AllLayers,
        bool includeTriggers = true)
    {
        overlapScratch.Clear();
        scene.OverlapSphere(center, radius, layerMask, includeTriggers, overlapScratch);
        int added = 0;
        foreach (var shape in overlapScratch)
        {
            if (shape.Owner is Collider collider)
            {
                // Results are appended and the caller's list is not cleared, so the return value
                // counts this call's additions only.
                results.Add(collider);
                added++;
            }
        }

        return added;
    }

    /// <inheritdoc/>
    public void GetDebugShapes(List<ColliderDebugShape> results)
    {
        foreach (var binding in colliders)
        {
            var collider = binding.Component;
            if (binding.Shape is not { Body: { } holder } shape)
            {
                continue;
            }

            var g = shape.Geometry;
            var rb = holder.Body;
            // The offset is in body space: (1, 0, 0) on a body at (5, 0, 0) turned 90 degrees
            // about Z lands at (5, 1, 0).
            JVector position = rb.Position + JVector.Transform(g.Offset, rb.Orientation);
            Quaternion rotation = (Quaternion)rb.Orientation * (Quaternion)g.Rotation;
            // System.Numerics multiplies row vectors, so the left matrix applies first: rotate,
            // then move.
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            results.Add(new ColliderDebugShape(collider, g.Kind, world, g.Size, g.Radius, g.Height, shape.IsTrigger, holder.IsStatic));
        }
    }
}
