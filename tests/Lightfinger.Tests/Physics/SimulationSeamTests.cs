/*
 * Boots a runtime around a fake physics simulation that writes down the calls made on it, then
 * checks the whole list in order. The options take a factory, so the runtime creates the fake and
 * the test captures it for the final assertion. Components are added to one object, its body is
 * changed, two frames run and the object is switched off. Each of these stages leaves its own
 * entries in the list.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Physics;

/// <summary>Physics components reach whatever simulation the runtime was given, not only the built-in one.</summary>
public sealed class SimulationSeamTests
{
    [Fact]
    public void Components_AddAndRemoveThemselves_OnAnySimulation()
    {
        // Stays null until the runtime calls the Physics factory, whose assignment is also its
        // return value; the final assertion relies on that call having happened.
        RecordingSimulation? simulation = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("empty", _ => { })],
            Log = new RecordingLog(),
            Physics = _ => simulation = new RecordingSimulation(),
        });
        runtime.Boot();
        var go = runtime.CreateObject("crate");
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<RigidBody>();
        go.AddComponent<HingeJoint>();
        go.AddComponent<Ragdoll>();

        body.Mass = 3f;
        body.Position = Vector3.One;
        runtime.Frames(2);
        // Switching the object off, without destroying it, is enough to take the four components
        // out again, in the order they were added.
        go.SetActive(false);

        Assert.Equal(
            ["add BoxCollider", "add RigidBody", "add HingeJoint", "add Ragdoll", "settings RigidBody", "teleport RigidBody", "step",
             "step", "remove BoxCollider", "remove RigidBody", "remove HingeJoint", "remove Ragdoll"],
            simulation!.Calls);
    }

    private sealed class RecordingSimulation : IPhysicsSimulation
    {
        public List<string> Calls { get; } = [];

        public void Step(float dt) => Calls.Add("step");

        public void Add(RigidBody body) => Calls.Add("add RigidBody");

        public void Remove(RigidBody body) => Calls.Add("remove RigidBody");

        /// <summary>
        /// The runtime type names the entry, so a box passed as its base class still logs "add
        /// BoxCollider".
        /// </summary>
        public void Add(Collider collider) => Calls.Add("add " + collider.GetType().Name);

        public void Remove(Collider collider) => Calls.Add("remove " + collider.GetType().Name);

        public void Add(PhysicsJoint joint) => Calls.Add("add " + joint.GetType().Name);

        public void Remove(PhysicsJoint joint) => Calls.Add("remove " + joint.GetType().Name);

        public void Add(Ragdoll ragdoll) => Calls.Add("add Ragdoll");

        public void Remove(Ragdoll ragdoll) => Calls.Add("remove Ragdoll");

        public void BodySettingsChanged(RigidBody body, bool motionChanged) => Calls.Add("settings RigidBody");

        public void BodyTeleported(RigidBody body) => Calls.Add("teleport RigidBody");

        /// <summary>
        /// Queries answer that nothing was found and leave no entry, so they cannot disturb the
        /// expected list.
        /// </summary>
        public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = RaycastHit.Unlimited,
            uint layerMask = RaycastHit.AllLayers, bool includeTriggers = false)
        {
            hit = default;
            return false;
        }

        public int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = RaycastHit.AllLayers,
            bool includeTriggers = true) => 0;

        public void GetDebugShapes(List<ColliderDebugShape> results)
        {
        }
    }
}
