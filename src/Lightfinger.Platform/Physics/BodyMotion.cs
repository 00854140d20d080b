using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

/// <summary>One-step moves: the velocities that carry a body exactly to a target pose in one fixed step.</summary>
internal static class BodyMotion
{
    /// <summary>World angular velocity (rad/s) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static JVector RotationOmega(in JQuaternion from, in JQuaternion to, float dt)
    {
        var delta = to * JQuaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = -delta; // shortest arc
        }

        JQuaternion.ToAxisAngle(JQuaternion.Normalize(delta), out var axis, out float angle);
        return angle < 1e-7f || float.IsNaN(angle) ? JVector.Zero : axis * (angle / dt);
    }

    /// <summary>The orientation reached from <paramref name="q"/> by turning at <paramref name="omega"/> (rad/s, world) for <paramref name="dt"/> seconds.</summary>
    public static JQuaternion Integrate(in JQuaternion q, in JVector omega, float dt)
    {
        float speed = omega.Length();
        if (speed < 1e-9f)
        {
            return q;
        }

        var axis = omega * (1f / speed);
        var turn = JQuaternion.CreateFromAxisAngle(axis, speed * dt);
        return JQuaternion.Normalize(turn * q);
    }
}
