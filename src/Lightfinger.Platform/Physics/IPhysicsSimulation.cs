using System.Numerics;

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

    /// <summary>
    /// A ragdoll was enabled: its bodies are made at the next step. A simulation that cannot build ragdolls ignores it
    /// explicitly, and the character keeps to its animation.
    /// </summary>
    void Add(Ragdoll ragdoll);

    /// <summary>A ragdoll was disabled: its bodies and joints go, and its bones are the animation's again.</summary>
    void Remove(Ragdoll ragdoll);

    /// <summary>
    /// The body's authored settings changed (motion type when <paramref name="motionChanged"/>, gravity, damping,
    /// mass): they take effect at once.
    /// </summary>
    void BodySettingsChanged(RigidBody body, bool motionChanged);

    /// <summary>Code set the body's pose through <see cref="RigidBody.Position"/> or <see cref="RigidBody.Rotation"/>: it is there at once.</summary>
    void BodyTeleported(RigidBody body);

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
