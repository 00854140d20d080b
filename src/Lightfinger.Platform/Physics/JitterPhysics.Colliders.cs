using System.Numerics;
using Jitter2.Dynamics;
using Lightfinger.Platform.Diagnostics;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    private void RebindColliders()
    {
        foreach (var collider in colliders)
        {
            Bind(collider);
        }
    }

    /// <summary>
    /// Brings a collider's shape up to date: the body it belongs to, its layer, trigger flag and geometry (its pose
    /// relative to the body and its world scale). Rebuilds the shape only when one of these changed.
    /// </summary>
    private void Bind(ColliderBinding binding)
    {
        var collider = binding.Component;
        var owner = FindBody(collider);
        if (binding.Shape is not null && collider.AttachedRigidBody != owner)
        {
            DropShape(binding);
        }

        var t = collider.Transform;
        var local = collider.LocalGeometry(t.LossyScale);
        int layer = collider.GameObject.Layer;
        // Unmoved (its version covers its parents, the body's object included) and unchanged: nothing to do.
        if (binding.Shape is { } bound && t.Version == binding.BoundVersion && collider.AttachedRigidBody == owner
            && bound.IsTrigger == collider.IsTrigger && bound.Layer == layer && local == binding.BoundLocal)
        {
            return;
        }

        Vector3 position = t.Position;
        Quaternion rotation = t.Rotation;
        ColliderGeometry geometry;
        if (owner is not null && owner.GameObject != collider.GameObject)
        {
            var bt = owner.Transform;
            var inverse = Quaternion.Conjugate(bt.Rotation);
            var centre = position + Vector3.Transform(local.Offset, rotation);
            geometry = local with
            {
                Offset = Vector3.Transform(centre - bt.Position, inverse),
                Rotation = Quaternion.Normalize(inverse * rotation),
            };
        }
        else
        {
            geometry = local;
        }

        if (binding.Shape is not { } shape || shape.IsTrigger != collider.IsTrigger
            || (geometry.DiffersFrom(shape.Geometry) && !geometry.SamePrimitive(shape.Geometry)))
        {
            DropShape(binding);
            long engine = AllocationAccount.BeginEngine();
            PhysicsBody holder = (owner is null ? null : EngineBody(owner))
                ?? (binding.StaticHolder ??= scene.CreateBody(collider, MotionType.Static, position, rotation));
            binding.Shape = scene.CreateShape(holder, geometry, layer, collider.IsTrigger, collider);
            binding.Holder = holder;
            AllocationAccount.EndEngine(engine);
        }
        else
        {
            // Moved on its body or scaled (a vision cone growing): the same primitive, placed anew in place.
            if (geometry.DiffersFrom(shape.Geometry))
            {
                scene.ReshapeShape(shape, geometry);
            }

            if (shape.Layer != layer)
            {
                scene.SetShapeLayer(shape, layer);
            }
        }

        collider.AttachedRigidBody = owner;
        binding.BoundVersion = t.Version;
        binding.BoundLocal = local;
        if (owner is null && binding.StaticHolder is { } staticHolder)
        {
            MoveStatic(staticHolder, position, rotation);
        }
        else if (owner is not null && binding.StaticHolder is { } unused)
        {
            scene.DestroyBody(unused);
            binding.StaticHolder = null;
        }
    }

    private static void MoveStatic(PhysicsBody holder, Vector3 position, Quaternion rotation)
    {
        var rb = holder.Body;
        bool moved = (Vector3)rb.Position != position;
        if ((Quaternion)rb.Orientation != rotation)
        {
            // Each setter takes the shape out of the broad phase and puts it back; a collider on a moving bone (a
            // vision cone on a head) both moves and turns every step, so the position goes in with the turn's one update.
            if (moved)
            {
                rb.Data.Position = position;
            }

            rb.Orientation = rotation;
        }
        else if (moved)
        {
            rb.Position = position;
        }
    }

    private void DropShape(ColliderBinding binding)
    {
        if (binding.Shape is { } shape)
        {
            scene.DestroyShape(shape);
        }

        binding.Shape = null;
        binding.Holder = null;
    }

    /// <summary>The nearest enabled body of this physics on the collider's object or a parent.</summary>
    private RigidBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody body && bodyOf.ContainsKey(body))
                {
                    return body;
                }
            }
        }

        return null;
    }
}
