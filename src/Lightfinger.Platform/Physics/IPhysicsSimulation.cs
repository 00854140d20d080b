using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The physics engine as the frame loop sees it. <see cref="Step"/> runs once per fixed step, after
/// every component's physics-step callback; it moves bodies whose transforms were changed by code,
/// advances the simulation, writes poses back to transforms and then delivers trigger and contact
/// reports to components on the calling (main) thread. Queries run on the main thread between steps
/// and see the colliders as of the last step (colliders added since included).
/// </summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>
    /// The closest collider along the ray from <paramref name="origin"/> (any length of <paramref name="direction"/>)
    /// within <paramref name="maxDistance"/> metres, on the layers of <paramref name="layerMask"/> (bit n for layer n);
    /// trigger volumes only when <paramref name="includeTriggers"/>.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = RaycastHit.Unlimited,
        uint layerMask = RaycastHit.AllLayers, bool includeTriggers = false)
    {
        hit = default;
        return false;
    }

    /// <summary>Adds every collider overlapping the sphere to <paramref name="results"/> (not cleared) and returns how many it added.</summary>
    int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = RaycastHit.AllLayers,
        bool includeTriggers = true) => 0;
}
