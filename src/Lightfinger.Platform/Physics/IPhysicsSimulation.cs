using System.Numerics;
using Lightfinger.Platform.Animation;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The physics engine as the frame loop and the physics components see it. <see cref="Step"/> runs once per fixed
/// step, after every component's physics-step callback; it moves bodies whose transforms were changed by code,
/// advances the simulation, writes poses back to transforms and then delivers trigger and contact reports to
/// components on the calling (main) thread. Queries run on the main thread between steps and see the colliders as of
/// the last step (colliders added since included).
/// </summary>
/// <remarks>
/// Bodies, colliders and joints add and remove themselves as they are enabled and disabled; game code never calls the
/// <c>Add</c>/<c>Remove</c> members. Adding what is already added, or removing what is not, does nothing.
/// </remarks>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>A body was enabled: it takes part from now on, with its colliders and those of its children.</summary>
    void Add(RigidBody body);

    /// <summary>A body was disabled: its colliders become static, or move to a body further up.</summary>
    void Remove(RigidBody body);

    /// <summary>A collider was enabled: queries see it at once, reports start with the next step.</summary>
    void Add(Collider collider);

    /// <summary>A collider was disabled: its touches and overlaps end with leave reports.</summary>
    void Remove(Collider collider);

    /// <summary>A joint was enabled; it holds from the next step on, once both bodies exist.</summary>
    void Add(PhysicsJoint joint);

    /// <summary>A joint was disabled: the bodies it held move on their own.</summary>
    void Remove(PhysicsJoint joint);

    /// <summary>Whether the engine holds the joint now (both bodies exist and it has been made).</summary>
    bool IsJointActive(PhysicsJoint joint);

    /// <summary>
    /// A ragdoll was enabled: its bodies are made at the next step. A simulation that cannot build ragdolls ignores it
    /// explicitly, and the character keeps to its animation.
    /// </summary>
    void Add(Ragdoll ragdoll);

    /// <summary>A ragdoll was disabled: its bodies and joints go, and its bones are the animation's again.</summary>
    void Remove(Ragdoll ragdoll);

    /// <summary>The rig the ragdoll's bodies were built on; null until they are (or where ragdolls are not built).</summary>
    HumanoidRig? GetBuiltRig(Ragdoll ragdoll);

    /// <summary>The ragdoll's self-collision was switched.</summary>
    void RagdollSettingsChanged(Ragdoll ragdoll);

    /// <summary>An impulse (N·s, world) that the next drive shares among the ragdoll's parts by mass.</summary>
    void AddImpulse(Ragdoll ragdoll, Vector3 impulse);

    /// <summary>A built ragdoll part's body: its centre (world) and linear speed (m/s); false before it is built.</summary>
    bool TryGetPart(Ragdoll ragdoll, RagdollPart part, out Vector3 position, out float speed);

    /// <summary>
    /// The animation pass begins: bones the ragdoll posed last frame, where nothing else moved them since, go back to
    /// their animated pose.
    /// </summary>
    void RestoreAnimatedPose(Ragdoll ragdoll);

    /// <summary>The animation pass ends: the bones' pose becomes the ragdoll's animated pose, and the bones are posed from its bodies.</summary>
    void PoseBones(Ragdoll ragdoll);

    /// <summary>
    /// The body's authored settings changed (motion type when <paramref name="motionChanged"/>, gravity, damping,
    /// mass): they take effect at once.
    /// </summary>
    void BodySettingsChanged(RigidBody body, bool motionChanged);

    /// <summary>Code set the body's pose through <see cref="RigidBody.Position"/> or <see cref="RigidBody.Rotation"/>: it is there at once.</summary>
    void BodyTeleported(RigidBody body);

    /// <summary>
    /// The body's linear (m/s) and angular (rad/s, world axes) velocity; false while the simulation holds no body for
    /// it (the component then answers with the velocities it keeps for when the body is made).
    /// </summary>
    bool TryGetVelocity(RigidBody body, out Vector3 velocity, out Vector3 angularVelocity);

    /// <summary>Code set the body's linear velocity (m/s).</summary>
    void SetVelocity(RigidBody body, Vector3 velocity);

    /// <summary>Code set the body's angular velocity (rad/s, world axes).</summary>
    void SetAngularVelocity(RigidBody body, Vector3 angularVelocity);

    /// <summary>The body's pose as of the last step (or teleport); false while the simulation holds no body for it.</summary>
    bool TryGetPose(RigidBody body, out Vector3 position, out Quaternion rotation);

    /// <summary>An impulse (N·s) through the body's centre, acting at once; only asked for simulated (not kinematic) bodies.</summary>
    void AddImpulse(RigidBody body, Vector3 impulse);

    /// <summary>An impulse (N·s) at a world point, which also spins the body; only asked for simulated bodies.</summary>
    void AddImpulseAtPoint(RigidBody body, Vector3 impulse, Vector3 worldPoint);

    /// <summary>A force (N) for the next step; only asked for simulated bodies.</summary>
    void AddForce(RigidBody body, Vector3 force);

    /// <summary>Carry the body to <paramref name="position"/> during the next step, by velocity.</summary>
    void MovePosition(RigidBody body, Vector3 position);

    /// <summary>Turn the body to <paramref name="rotation"/> (normalised) during the next step, by angular velocity.</summary>
    void MoveRotation(RigidBody body, Quaternion rotation);

    /// <summary>Whether the engine has put the body to sleep.</summary>
    bool IsSleeping(RigidBody body);

    /// <summary>Wakes a sleeping body.</summary>
    void WakeUp(RigidBody body);

    /// <summary>
    /// The pose to draw, between the last two steps (<paramref name="alpha"/> 0 to 1 of a fixed step since the last);
    /// false when the simulation holds no body for it or code moved its transform since the step (draw the transform).
    /// </summary>
    bool TryGetRenderPose(RigidBody body, float alpha, out Vector3 position, out Quaternion rotation);

    /// <summary>
    /// The closest collider along the ray from <paramref name="origin"/> (any length of <paramref name="direction"/>)
    /// within <paramref name="maxDistance"/> metres, on the layers of <paramref name="layerMask"/> (bit n for layer n);
    /// trigger volumes only when <paramref name="includeTriggers"/>.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = RaycastHit.Unlimited,
        uint layerMask = RaycastHit.AllLayers, bool includeTriggers = false);

    /// <summary>Adds every collider overlapping the sphere to <paramref name="results"/> (not cleared) and returns how many it added.</summary>
    int OverlapSphere(Vector3 center, float radius, List<Collider> results, uint layerMask = RaycastHit.AllLayers,
        bool includeTriggers = true);

    /// <summary>
    /// Adds the world shape of every enabled collider, for drawing colliders and triggers as wire shapes. Poses are
    /// those of the last step (or of when the collider was added). Main thread, between steps.
    /// </summary>
    void GetDebugShapes(List<ColliderDebugShape> results);
}
