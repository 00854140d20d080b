using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

internal sealed partial class PhysicsScene
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly List<IDynamicTreeProxy> queryHits = new(ReportCapacity);
    private uint queryMask;
    private bool queryTriggers;

    /// <summary>
    /// Closest shape hit by the ray within <paramref name="maxDistance"/> metres on the layers in
    /// <paramref name="layerMask"/>; trigger volumes only when <paramref name="includeTriggers"/>.
    /// </summary>
    public bool Raycast(in JVector origin, in JVector direction, float maxDistance, uint layerMask, bool includeTriggers,
        out PhysicsShape? shape, out JVector point, out JVector normal, out float distance)
    {
        shape = null;
        point = normal = JVector.Zero;
        distance = 0f;
        float length = direction.Length();
        if (length < 1e-9f || maxDistance <= 0f)
        {
            return false;
        }

        var dir = direction * (1f / length);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        if (!World.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, null, out var proxy, out normal, out distance)
            || proxy is not PhysicsShape hit)
        {
            return false;
        }

        shape = hit;
        point = origin + dir * distance;
        return true;
    }

    /// <summary>Adds to <paramref name="results"/> every shape overlapping the sphere; returns how many were added.</summary>
    public int OverlapSphere(in JVector center, float radius, uint layerMask, bool includeTriggers, List<PhysicsShape> results)
    {
        int added = 0;
        var extent = new JVector(radius, radius, radius);
        var box = new JBoundingBox(center - extent, center + extent);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        queryHits.Clear();
        World.DynamicTree.Query(queryHits, box);
        foreach (var proxy in queryHits)
        {
            if (proxy is not PhysicsShape shape || shape.Body is not { } body || !Accepts(shape, layerMask, includeTriggers))
            {
                continue;
            }

            if (NarrowPhase.Overlap(sphere, shape, identity, body.Body.Orientation, center, body.Body.Position))
            {
                results.Add(shape);
                added++;
            }
        }

        return added;
    }

    private static bool Accepts(PhysicsShape shape, uint layerMask, bool includeTriggers) =>
        (layerMask & (1u << shape.Layer)) != 0 && (includeTriggers || !shape.IsTrigger);

    // A ragdoll's parts stand in for the body only in the simulation: rays pass them (a character's eyes sit inside its head).
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is PhysicsShape { Group: null } shape && Accepts(shape, queryMask, queryTriggers);
}
