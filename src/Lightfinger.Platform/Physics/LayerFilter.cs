using Jitter2.Collision;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// Broad-phase filter: trigger volumes never make contacts, and solid shapes collide only when the layer matrix
/// lets their layers collide. Reads only immutable-per-step data, so it is safe on Jitter's worker threads.
/// </summary>
internal sealed class LayerFilter(PhysicsSettings settings) : IBroadPhaseFilter
{
    public uint[] Rows { get; } = Enumerable.Range(0, PhysicsSettings.LayerCount).Select(l => settings.Row(l)).ToArray();

    public bool Collide(int a, int b) => (Rows[a] & (1u << b)) != 0 && (Rows[b] & (1u << a)) != 0;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not PhysicsShape a || proxyB is not PhysicsShape b)
        {
            return true;
        }

        return !a.IsTrigger && !b.IsTrigger && Collide(a.Layer, b.Layer);
    }
}
