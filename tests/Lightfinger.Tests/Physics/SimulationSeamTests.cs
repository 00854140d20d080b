/*
 * Puts a recording fake behind the physics components and checks what reaches it. Boot hands the
 * runtime a factory for the fake, tests then act on ordinary components, and the fake writes one
 * line per operation into Calls, in the order they arrive. Reading back works the other way: a
 * test sets Velocity, Pose or Sleeping on the fake and expects the component to answer with it.
 * The fake's setters only log, so a value written through a component does not come back from it.
 * Tests that care about later operations clear Calls first, because creating components already
 * logs.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Physics;

/// <summary>Physics components reach whatever simulation the runtime was given, not only the built-in one: every body operation goes through it.</summary>
public sealed class SimulationSeamTests
{
    /// <summary>
    /// Returns the runtime together with the fake it was given. The factory assigns the captured
    /// local, so the fake exists only once the runtime has called that factory; the null-forgiving
    /// return relies on this having happened by the end of Boot.
    /// </summary>
    private static (GameRuntime Runtime, RecordingSimulation Simulation) Boot()
    {
        RecordingSimulation? simulation = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("empty", _ => { })],
            Log = new RecordingLog(),
            Physics = _ => simulation = new RecordingSimulation(),
        });
        runtime.Boot();
        return (runtime, simulation!);
    }

    /// <summary>
    /// Checks the order of registration as well as its presence: components are added in the order
    /// they were attached, and on deactivation they are removed in that same order, not in reverse.
    /// </summary>
    [Fact]
    public void Components_AddAndRemoveThemselves_OnAnySimulation()
    {
        var (runtime, simulation) = Boot();
        var go = runtime.CreateObject("crate");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<RigidBody>();
        go.AddComponent<HingeJoint>();
        go.AddComponent<Ragdoll>();

        // A changed mass is expected as a settings notice and a written position as a teleport
        // notice, both logged before the first step.
        body.Mass = 3f;
        body.Position = Vector3.One;
        runtime.Frames(2);
        go.SetActive(false);

        // Two frames give two steps. The ragdoll's pose and restore lines are filtered out, so
        // this test does not fix how often or when they occur; the remaining lines must match
        // exactly, in order.
        Assert.Equal(
            ["add BoxCollider", "add RigidBody", "add HingeJoint", "add Ragdoll", "settings RigidBody", "teleport RigidBody", "step",
             "step", "remove BoxCollider", "remove RigidBody", "remove HingeJoint", "remove Ragdoll"],
            simulation.Calls.Where(c => !c.StartsWith("pose", StringComparison.Ordinal) && !c.StartsWith("restore", StringComparison.Ordinal)));
    }

    [Fact]
    public void BodyAndRagdollOperations_ReachTheSimulation_AndReadBackWhatItHolds()
    {
        var (runtime, simulation) = Boot();
        var body = runtime.CreateObject("crate").AddComponent<RigidBody>();
        var ragdoll = runtime.CreateObject("man").AddComponent<Ragdoll>();
        // Drops the two "add" lines logged while the components were attached, so the expected
        // list can start at the first impulse.
        simulation.Calls.Clear();

        body.AddImpulse(new Vector3(1f, 0f, 0f));
        body.AddImpulseAtPoint(new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 3f));
        body.AddForce(new Vector3(0f, 0f, 4f));
        body.Velocity = new Vector3(5f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 6f, 0f);
        body.MovePosition(new Vector3(7f, 0f, 0f));
        // Deliberately not of unit length. The expected line is "turn <0, 0, 0, 1>", so the
        // component must normalise (2 / 2 = 1) before it calls the simulation.
        body.MoveRotation(new Quaternion(0f, 0f, 0f, 2f));
        body.WakeUp();
        ragdoll.AddImpulse(new Vector3(0f, 8f, 0f));
        ragdoll.SelfCollision = true;

        Assert.Equal(
            ["impulse <1, 0, 0>", "impulse <0, 2, 0> at <0, 0, 3>", "force <0, 0, 4>", "velocity <5, 0, 0>", "spin <0, 6, 0>",
             "move <7, 0, 0>", "turn <0, 0, 0, 1>", "wake", "ragdoll impulse <0, 8, 0>", "ragdoll settings"],
            simulation.Calls);

        // What the component answers is the simulation's, not a copy of its own.
        simulation.Velocity = new Vector3(0f, -9f, 0f);
        // Differs from the position passed to MovePosition above, so a component answering from
        // its own last written value would fail the checks below.
        simulation.Pose = new Vector3(1f, 2f, 3f);
        simulation.Sleeping = true;
        Assert.Equal(new Vector3(0f, -9f, 0f), body.Velocity);
        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
        Assert.True(body.IsSleeping);
        // The fake's render pose is Pose * (alpha * 2), so an alpha of 0.5 gives a factor of 1 and
        // exactly (1, 2, 3). Any other alpha reaching the fake would scale the result; 0.25, for
        // example, would halve it.
        Assert.Equal(new Vector3(1f, 2f, 3f), body.GetRenderCorrection(0.5f).Translation - body.Transform.Position);
    }

    [Fact]
    public void KinematicBody_AsksForNoImpulseOrForce()
    {
        var (runtime, simulation) = Boot();
        var body = runtime.CreateObject("door").AddComponent<RigidBody>();
        body.IsKinematic = true;
        // Clearing after the switch to kinematic keeps anything that switch logs out of the final
        // check, which is for an entirely empty list.
        simulation.Calls.Clear();

        body.AddImpulse(Vector3.UnitX);
        body.AddImpulseAtPoint(Vector3.UnitX, Vector3.Zero);
        body.AddForce(Vector3.UnitX);

        Assert.Empty(simulation.Calls);
    }

    /// <summary>Records every call; holds one body's velocity, pose and sleep for the component to read back.</summary>
    private sealed class RecordingSimulation : IPhysicsSimulation
    {
        /// <summary>
        /// One entry per logged call, in call order. The tests compare these strings literally, so
        /// changing a format below means changing the expected lists too.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Set by the tests alone: SetVelocity logs its argument and leaves this as it is.
        /// </summary>
        public Vector3 Velocity { get; set; }

        /// <summary>
        /// Serves both the physics pose and, scaled by alpha, the render pose. Moves and teleports
        /// do not change it.
        /// </summary>
        public Vector3 Pose { get; set; }

        public bool Sleeping { get; set; }

        public void Step(float dt) => Calls.Add("step");

        public void Add(RigidBody body) => Calls.Add("add RigidBody");

        public void Remove(RigidBody body) => Calls.Add("remove RigidBody");

        /// <summary>
        /// Uses the runtime type, so a BoxCollider passed as a Collider is logged as "add
        /// BoxCollider". Joints are named in the same way.
        /// </summary>
        public void Add(Collider collider) => Calls.Add("add " + collider.GetType().Name);

        public void Remove(Collider collider) => Calls.Add("remove " + collider.GetType().Name);

        public void Add(PhysicsJoint joint) => Calls.Add("add " + joint.GetType().Name);

        public void Remove(PhysicsJoint joint) => Calls.Add("remove " + joint.GetType().Name);

        public bool IsJointActive(PhysicsJoint joint) => false;

        public void Add(Ragdoll ragdoll) => Calls.Add("add Ragdoll");

        public void Remove(Ragdoll ragdoll) => Calls.Add("remove Ragdoll");

        public HumanoidRig? GetBuiltRig(Ragdoll ragdoll) => null;

        public void RagdollSettingsChanged(Ragdoll ragdoll) => Calls.Add("ragdoll settings");

        public void AddImpulse(Ragdoll ragdoll, Vector3 impulse) => Calls.Add($"ragdoll impulse {impulse}");

        /// <summary>
        /// Reports no part, as for a ragdoll that has not been built; the out values must still be
        /// assigned before returning.
        /// </summary>
        public bool TryGetPart(Ragdoll ragdoll, RagdollPart part, out Vector3 position, out float speed)
        {
            position = default;
            speed = 0f;
            return false;
        }

        public void RestoreAnimatedPose(Ragdoll ragdoll) => Calls.Add("restore Ragdoll");

        public void PoseBones(Ragdoll ragdoll) => Calls.Add("pose Ragdoll");

        /// <summary>
        /// Leaves motionChanged out of the line, so the log cannot tell one kind of settings change
        /// from another.
        /// </summary>
        public void BodySettingsChanged(RigidBody body, bool motionChanged) => Calls.Add("settings RigidBody");

        public void BodyTeleported(RigidBody body) => Calls.Add("teleport RigidBody");

        /// <summary>
        /// Returning true tells the component that the simulation holds this body, so it takes the
        /// velocity from here. The spin is always zero, whatever SetAngularVelocity was given.
        /// </summary>
        public bool TryGetVelocity(RigidBody body, out Vector3 velocity, out Vector3 angularVelocity)
        {
            velocity = Velocity;
            angularVelocity = default;
            return true;
        }

        public void SetVelocity(RigidBody body, Vector3 velocity) => Calls.Add($"velocity {velocity}");

        public void SetAngularVelocity(RigidBody body, Vector3 angularVelocity) => Calls.Add($"spin {angularVelocity}");

        public bool TryGetPose(RigidBody body, out Vector3 position, out Quaternion rotation)
        {
            position = Pose;
            rotation = Quaternion.Identity;
            return true;
        }

        public void AddImpulse(RigidBody body, Vector3 impulse) => Calls.Add($"impulse {impulse}");

        public void AddImpulseAtPoint(RigidBody body, Vector3 impulse, Vector3 worldPoint) => Calls.Add($"impulse {impulse} at {worldPoint}");

        public void AddForce(RigidBody body, Vector3 force) => Calls.Add($"force {force}");

        public void MovePosition(RigidBody body, Vector3 position) => Calls.Add($"move {position}");

        /// <summary>
        /// Written out by component because Quaternion's own text has another shape, {X:0 Y:0 Z:0
        /// W:1}; this keeps it in line with the bracketed vectors.
        /// </summary>
        public void MoveRotation(RigidBody body, Quaternion rotation) => Calls.Add($"turn <{rotation.X}, {rotation.Y}, {rotation.Z}, {rotation.W}>");

        public bool IsSleeping(RigidBody body) => Sleeping;

        public void WakeUp(RigidBody body) => Calls.Add("wake");

        /// <summary>
        /// Scales by alpha so that a test can see which alpha arrived; a render pose that ignored
        /// it would hide a wrong value.
        /// </summary>
        public bool TryGetRenderPose(RigidBody body, float alpha, out Vector3 position, out Quaternion rotation)
        {
            position = Pose * (alpha * 2f);
            rotation = Quaternion.Identity;
            return true;
        }

        public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = RaycastHit.Unlimited,
            uint layerMask = RaycastHit.AllLayers, bool includeTriggers = false)
        {
            hit = default;
            return false;
        }

        /// <summary>
        /// Finds nothing and leaves the caller's list untouched.
        /// </summary>
        public int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = RaycastHit.AllLayers,
            bool includeTriggers = true) => 0;

        public void GetDebugShapes(List<ColliderDebugShape> results)
        {
        }
    }
}
