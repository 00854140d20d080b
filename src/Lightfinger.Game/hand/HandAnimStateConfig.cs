using System.Numerics;

namespace Lightfinger.Game.Hand;

/// <summary>Where a pose puts the forearm holder: one authored record per pose.</summary>
public struct HandAnimStateConfig
{
    /// <summary>The pose this record belongs to.</summary>
    public HandAnimationState handAnimationState;

    /// <summary>Target local rotation of the forearm holder, Euler angles in degrees.</summary>
    public Vector3 forarmHolderRotation;

    /// <summary>Target local height (y) of the forearm holder, world units.</summary>
    public float handPos_Y;
}
