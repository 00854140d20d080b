using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// Names the bones of a humanoid skeleton, so inverse kinematics (the limbs of
/// <see cref="LimbGoal"/>) and a ragdoll find them whatever the rig calls them. Put it on the
/// animator's object; any bone may be left unset, and what needs it is then skipped.
/// </summary>
public sealed class HumanoidRig : Component
{
    public Transform? Hips { get; set; }

    public Transform? Spine { get; set; }

    public Transform? Chest { get; set; }

    public Transform? Neck { get; set; }

    public Transform? Head { get; set; }

    public Transform? LeftShoulder { get; set; }

    public Transform? LeftUpperArm { get; set; }

    public Transform? LeftLowerArm { get; set; }

    public Transform? LeftHand { get; set; }

    public Transform? RightShoulder { get; set; }

    public Transform? RightUpperArm { get; set; }

    public Transform? RightLowerArm { get; set; }

    public Transform? RightHand { get; set; }

    public Transform? LeftUpperLeg { get; set; }

    public Transform? LeftLowerLeg { get; set; }

    public Transform? LeftFoot { get; set; }

    public Transform? RightUpperLeg { get; set; }

    public Transform? RightLowerLeg { get; set; }

    public Transform? RightFoot { get; set; }

    /// <summary>The limb's upper bone, lower bone and end (shoulder-side first), each null when unset.</summary>
    public (Transform? Upper, Transform? Lower, Transform? End) Limb(LimbGoal goal) => goal switch
    {
        LimbGoal.RightHand => (RightUpperArm, RightLowerArm, RightHand),
        LimbGoal.LeftFoot => (LeftUpperLeg, LeftLowerLeg, LeftFoot),
        LimbGoal.RightFoot => (RightUpperLeg, RightLowerLeg, RightFoot),
        _ => (LeftUpperArm, LeftLowerArm, LeftHand),
    };
}

/// <summary>The limbs an animator's inverse-kinematics pass can pin.</summary>
public enum LimbGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

/// <summary>
/// A component with an inverse-kinematics callback: on the animator's object, called in the animation
/// pass once per layer that asks for it, after the pose is written (see <see cref="Animator"/>).
/// </summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(Animator animator, int layerIndex);
}
