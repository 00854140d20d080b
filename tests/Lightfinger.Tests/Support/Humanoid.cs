/*
 * Builds a skeleton by chaining Bone calls, each placing a joint at an offset from its parent, and
 * records the joints in a HumanoidRig on the root. The spine chain comes first because shoulders
 * hang from the chest and legs from the hips. Moving the root moves the whole figure.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Tests.Support;

/// <summary>A code-built humanoid skeleton of the character rig's proportions (about 2.2 m, feet on the ground, facing +Z).</summary>
internal static class Humanoid
{
    /// <summary>Puts the bones under <paramref name="root"/> and a <see cref="HumanoidRig"/> naming them on it.</summary>
    public static HumanoidRig Build(GameObject root)
    {
        var rig = root.AddComponent<HumanoidRig>();
        var hips = Bone(root.Transform, "Hips", new(0f, 0.95f, 0f));
        rig.Hips = hips;
        rig.Spine = Bone(hips, "Spine", new(0f, 0.1f, 0f));
        rig.Chest = Bone(rig.Spine, "Chest", new(0f, 0.26f, 0f));
        rig.Neck = Bone(rig.Chest, "Neck", new(0f, 0.3f, 0f));
        // Offsets add up along the chain: 0.95 + 0.1 + 0.26 + 0.3 + 0.1 puts the head joint 1.71
        // above the root.
        rig.Head = Bone(rig.Neck, "Head", new(0f, 0.1f, 0f));
        // The sign mirrors the x offsets, so left bones lie at negative x and right bones at
        // positive x.
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "Left" : "Right";
            var shoulder = Bone(rig.Chest, name + "Shoulder", new(0.16f * side, 0.22f, 0f));
            var upperArm = Bone(shoulder, name + "UpperArm", new(0.1f * side, 0f, 0f));
            var lowerArm = Bone(upperArm, name + "LowerArm", new(0f, -0.31f, 0f));
            var hand = Bone(lowerArm, name + "Hand", new(0f, -0.28f, 0f));
            var upperLeg = Bone(hips, name + "UpperLeg", new(0.12f * side, -0.04f, 0f));
            var lowerLeg = Bone(upperLeg, name + "LowerLeg", new(0f, -0.43f, 0f));
            // 0.95 - 0.04 - 0.43 - 0.42 leaves the foot joint 0.06 above the root's level.
            var foot = Bone(lowerLeg, name + "Foot", new(0f, -0.42f, 0f));
            if (side < 0f)
            {
                (rig.LeftShoulder, rig.LeftUpperArm, rig.LeftLowerArm, rig.LeftHand) = (shoulder, upperArm, lowerArm, hand);
                (rig.LeftUpperLeg, rig.LeftLowerLeg, rig.LeftFoot) = (upperLeg, lowerLeg, foot);
            }
            else
            {
                (rig.RightShoulder, rig.RightUpperArm, rig.RightLowerArm, rig.RightHand) = (shoulder, upperArm, lowerArm, hand);
                (rig.RightUpperLeg, rig.RightLowerLeg, rig.RightFoot) = (upperLeg, lowerLeg, foot);
            }
        }

        return rig;
    }

    private static Transform Bone(Transform parent, string name, Vector3 local)
    {
        // The parent must already belong to a runtime, since the new object is created there.
        var go = parent.GameObject.Runtime!.CreateObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
