namespace Lightfinger.Platform.Physics;

/// <summary>
/// The physics engine as the frame loop sees it. <see cref="Step"/> runs once per fixed step, after
/// every component's physics-step callback; it moves bodies whose transforms were changed by code,
/// advances the simulation, writes poses back to transforms and then delivers trigger and contact
/// reports to components on the calling (main) thread.
/// </summary>
public interface IPhysicsSimulation
{
    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    void Step(float dt);
}
