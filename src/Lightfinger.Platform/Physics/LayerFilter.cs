using Jitter2.Collision;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// Broad-phase filter: trigger volumes never make contacts, and solid shapes collide only when the layer matrix
/// lets their layers collide; a ragdoll's parts meet each other only as the ragdoll allows, and never the colliders
/// of its own character. Runs on the stepping thread (the world steps single-threaded).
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

        if (a.IsTrigger || b.IsTrigger || !Collide(a.Layer, b.Layer))
        {
            return false;
        }

        return (a.Group is null && b.Group is null) || RagdollPairCollides(a, b);
    }

    private static bool RagdollPairCollides(PhysicsShape a, PhysicsShape b)
    {
        if (a.Group is { } group && group == b.Group)
        {
            return group.PartsCollide(a.Part, b.Part);
        }

        return !(a.Group is { } ga && b.Owner is Collider cb && ga.Owns(cb)) && !(b.Group is { } gb && a.Owner is Collider ca && gb.Owns(ca));
    }
}
