using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Presentation;

/// <summary>Spins its object about its own local axes: a ceiling fan, a turning sign, a wheel.</summary>
public sealed class SpinObj : Component
{
    /// <summary>Axis weights of the spin, in degrees per second per unit of <see cref="spinSpeed"/>.</summary>
    public Vector3 direction;

    /// <summary>Spin rate factor.</summary>
    public float spinSpeed;

    protected override void OnUpdate()
    {
        var step = Rotations.FromEuler(direction * (spinSpeed * Runtime.Time.DeltaTime));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}
