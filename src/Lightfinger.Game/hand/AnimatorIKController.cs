using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Hand;

/// <summary>
/// Pins a humanoid's hands and feet to scene objects in its animator's inverse-kinematics pass: for each entry of
/// <see cref="ikTargets"/> with a target, in order, the limb's goal goes to the target's world position with the
/// entry's weight (goal rotations are left alone). The animator on the same object is taken on the first frame.
/// </summary>
public sealed class AnimatorIKController : Component, IAnimatorIK
{
    public IKTarget[] ikTargets = [];

    /// <summary>The animator on this object, found on the first frame.</summary>
    [NotAuthored]
    public Animator? animator;

    /// <summary>Called once per animator layer that runs the pass (the layer does not matter).</summary>
    public void OnAnimatorIK(Animator animator, int layerIndex)
    {
        foreach (var entry in ikTargets)
        {
            if (entry is null || !entry.targetTransform.IsAlive())
            {
                continue;
            }

            var goal = entry.ikType switch
            {
                IKTargetType.RightHand => LimbGoal.RightHand,
                IKTargetType.LeftFoot => LimbGoal.LeftFoot,
                IKTargetType.RightFoot => LimbGoal.RightFoot,
                _ => LimbGoal.LeftHand,
            };
            animator.SetGoalPosition(goal, entry.targetTransform.Position);
            animator.SetGoalWeight(goal, entry.weight);
        }
    }

    protected override void OnFirstFrame() => animator = GameObject.GetComponent<Animator>();

    /// <summary>The limb an <see cref="IKTarget"/> pins.</summary>
    public enum IKTargetType
    {
        LeftHand = 0,
        RightHand = 1,
        LeftFoot = 2,
        RightFoot = 3,
    }

    /// <summary>One pinned limb: which, to what, how strongly (0 to 1).</summary>
    public sealed class IKTarget
    {
        public IKTargetType ikType;

        public Transform? targetTransform;

        public float weight = 1f;
    }
}
