using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>Interpolated draw matrices for renderers: smooth motion of simulated bodies at any frame rate.</summary>
public static class RenderPoses
{
    /// <summary>
    /// The local-to-world matrix to draw <paramref name="transform"/> with: its own, moved with the interpolated pose of
    /// the nearest enabled <see cref="RigidBody"/> on it or a parent. <paramref name="alpha"/> is the runtime's
    /// <c>Time.PhysicsInterpolation</c> (0 to 1). Main thread, between frames; allocates nothing.
    /// </summary>
    public static Matrix4x4 InterpolatedLocalToWorld(Transform transform, float alpha)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { Simulation: not null } body)
                {
                    return transform.LocalToWorld * body.GetRenderCorrection(alpha);
                }
            }
        }

        return transform.LocalToWorld;
    }
}
