using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lightfinger.Platform.Physics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Bench;

/// <summary>
/// A bare Jitter world holding copies of a running level's bodies, shapes and ragdoll joints (ball sockets with their
/// cone and twist limits, hinges), with the platform's layer rule as its filter and the same trigger queries after each
/// step. <see cref="Step"/> moves the copies of kinematic bodies as the level moves its own (their velocities read from
/// the level), so both worlds do the same work: what the platform adds on top of the engine is the difference.
/// </summary>
internal sealed class BareWorld : IDisposable
{
    private readonly World _world;
    private readonly List<(JitterBody Source, JitterBody Copy)> _kinematic = [];
    private readonly List<RigidBodyShape> _triggers = [];
    private readonly List<IDynamicTreeProxy> _hits = [];

    public BareWorld(JitterPhysics physics)
    {
        var scene = physics.Scene;
        _world = NewWorld(scene, out var filter);
        var copies = new Dictionary<JitterBody, JitterBody>();
        foreach (var source in scene.World.RigidBodies)
        {
            if (source.Tag is PhysicsBody { Shapes.Count: > 0 } from)
            {
                copies[source] = Copy(source, from, filter);
            }
        }

        Bodies = copies.Count;
        foreach (var ragdoll in physics.BuiltRagdolls)
        {
            CopyJoints(ragdoll, copies);
        }
    }

    /// <summary>Bodies copied (the world's null body left out).</summary>
    public int Bodies { get; }

    /// <summary>Joints rebuilt (a ball socket with its limits counts once).</summary>
    public int Joints { get; private set; }

    /// <summary>Trigger overlaps found, so the queries cannot be dropped as dead code.</summary>
    public int Overlaps { get; private set; }

    public int TriggerCount => _triggers.Count;

    /// <summary>One step of <paramref name="dt"/>: the kinematic copies take their sources' velocities, then the trigger queries.</summary>
    public void Step(float dt)
    {
        foreach (var (source, copy) in _kinematic)
        {
            // A body the level removed since (a taken ring) leaves its copy where it was.
            if (!source.IsValid)
            {
                continue;
            }

            copy.Velocity = source.Velocity;
            copy.AngularVelocity = source.AngularVelocity;
        }

        _world.Step(dt, false);
        Overlaps += QueryTriggers(_world, _triggers, _hits);
    }

    /// <summary>An empty world stepped as <paramref name="scene"/>'s is, with the platform's layer rule as its filter.</summary>
    internal static World NewWorld(PhysicsScene scene, out LayerRule filter)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = scene.World.Gravity,
            SubstepCount = scene.World.SubstepCount,
            SolverIterations = scene.World.SolverIterations,
        };
        filter = new LayerRule(scene);
        world.BroadPhaseFilter = filter;
        return world;
    }

    /// <summary>
    /// A copy of <paramref name="source"/> in <paramref name="world"/>: its pose, motion type, mass and material, and each
    /// of its shapes (registered with <paramref name="filter"/>; the trigger volumes also added to <paramref name="triggers"/>).
    /// </summary>
    internal static JitterBody CopyBody(World world, JitterBody source, PhysicsBody from, LayerRule filter, List<RigidBodyShape> triggers)
    {
        var copy = world.CreateRigidBody();
        copy.Position = source.Position;
        copy.Orientation = source.Orientation;
        foreach (var shape in from.Shapes)
        {
            var g = shape.Geometry;
            var clone = new TransformedShape(g.CreatePrimitive(), g.Offset, g.Transformation());
            copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
            filter.Layers[clone] = (shape.Layer, shape.IsTrigger);
            if (shape.IsTrigger)
            {
                triggers.Add(clone);
            }
        }

        copy.MotionType = source.MotionType;
        if (source.MotionType == MotionType.Dynamic)
        {
            copy.SetMassInertia(source.InverseInertia, 1f / source.Mass, setAsInverse: true);
        }

        copy.AffectedByGravity = source.AffectedByGravity;
        copy.Damping = source.Damping;
        copy.Friction = source.Friction;
        copy.Restitution = source.Restitution;
        return copy;
    }

    /// <summary>The platform's trigger queries after a step, on the copies: how many shapes overlap a trigger volume.</summary>
    internal static int QueryTriggers(World world, List<RigidBodyShape> triggers, List<IDynamicTreeProxy> hits)
    {
        int overlaps = 0;
        foreach (var trigger in triggers)
        {
            hits.Clear();
            world.DynamicTree.Query(hits, trigger.WorldBoundingBox);
            foreach (var proxy in hits)
            {
                if (proxy is RigidBodyShape other && other != trigger && other.RigidBody != trigger.RigidBody
                    && NarrowPhase.Overlap(trigger, other, trigger.RigidBody.Orientation, other.RigidBody.Orientation, trigger.RigidBody.Position, other.RigidBody.Position))
                {
                    overlaps++;
                }
            }
        }

        return overlaps;
    }

    public void Dispose() => _world.Dispose();

    private JitterBody Copy(JitterBody source, PhysicsBody from, LayerRule filter)
    {
        var copy = CopyBody(_world, source, from, filter, _triggers);
        if (source.MotionType == MotionType.Kinematic)
        {
            _kinematic.Add((source, copy));
        }

        if (source.MotionType != MotionType.Static)
        {
            copy.Velocity = source.Velocity;
            copy.AngularVelocity = source.AngularVelocity;
        }

        return copy;
    }

    /// <summary>The ragdoll's joints as its build makes them, on the copies, at the bones' places now.</summary>
    private void CopyJoints(RagdollParts ragdoll, Dictionary<JitterBody, JitterBody> copies)
    {
        var parts = ragdoll.PartList;
        foreach (var joint in ragdoll.Joints)
        {
            var child = parts[(int)joint.Part];
            var parentBody = copies[parts[child.Parent].Body.Body];
            var childBody = copies[child.Body.Body];
            var bone = child.Bone;
            JVector anchor = bone.Position;
            if (joint.Hinge is not null)
            {
                _ = new JitterHinge(_world, parentBody, childBody, anchor, (JVector)bone.Right, AngularLimit.FromDegree(joint.MinDegrees, joint.MaxDegrees), JointDrive.None);
            }
            else
            {
                // The limb's own direction now: from the joint to the middle of its body (the head: the bone's up).
                JVector along = joint.Part == RagdollPart.Head ? bone.Up : System.Numerics.Vector3.Normalize((System.Numerics.Vector3)child.Body.Body.Position - bone.Position);
                _world.CreateConstraint<BallSocket>(parentBody, childBody).Initialize(anchor);
                _world.CreateConstraint<ConeLimit>(parentBody, childBody).Initialize(along, AngularLimit.FromDegree(joint.MinDegrees, joint.MaxDegrees));
                _world.CreateConstraint<TwistAngle>(parentBody, childBody).Initialize(along, along, AngularLimit.FromDegree(-joint.TwistDegrees, joint.TwistDegrees));
            }

            Joints++;
        }
    }

    /// <summary>The platform's rule, on the copies: triggers never make contacts; solid shapes collide as their layers allow.</summary>
    internal sealed class LayerRule(PhysicsScene scene) : IBroadPhaseFilter
    {
        public Dictionary<IDynamicTreeProxy, (int Layer, bool IsTrigger)> Layers { get; } = [];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Layers[proxyA];
            var b = Layers[proxyB];
            return !a.IsTrigger && !b.IsTrigger && scene.LayersCollide(a.Layer, b.Layer);
        }
    }
}
