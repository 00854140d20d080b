using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// Applies <see cref="TwoBoneIK"/> to three bones. It always solves from the pose something else last
/// gave the bones (an animation, a pose blend): when the bones still hold what it wrote itself the
/// frame before (each bone checked on its own), it starts again from the pose it found then, so a weight below 1 does not creep
/// towards the goal frame after frame, and a weight of 0 gives the bones back that pose.
/// </summary>
internal sealed class TwoBoneChain
{
    private Quaternion _baseRoot;
    private Quaternion _baseMid;
    private Quaternion _writtenRoot;
    private Quaternion _writtenMid;
    private Transform? _writtenRootBone;
    private Transform? _writtenMidBone;

    public void Apply(Transform root, Transform mid, Transform tip, Vector3 goal, Vector3? hint, float weight)
    {
        // Each bone on its own: an animation may rewrite one and leave the other as this chain wrote it.
        Restore(root, _writtenRootBone, _writtenRoot, ref _baseRoot);
        Restore(mid, _writtenMidBone, _writtenMid, ref _baseMid);

        if (!(weight > 0f))
        {
            _writtenRootBone = null;
            _writtenMidBone = null;
            return;
        }

        TwoBoneIK.Solve(root.Position, mid.Position, tip.Position, root.Rotation, mid.Rotation, goal, hint, weight,
            out var rootRotation, out var midRotation, out _);
        root.Rotation = rootRotation;
        mid.Rotation = midRotation;
        _writtenRoot = root.LocalRotation;
        _writtenMid = mid.LocalRotation;
        _writtenRootBone = root;
        _writtenMidBone = mid;
    }

    private static void Restore(Transform bone, Transform? writtenBone, Quaternion written, ref Quaternion basePose)
    {
        if (bone == writtenBone && bone.LocalRotation == written)
        {
            bone.LocalRotation = basePose;
        }
        else
        {
            basePose = bone.LocalRotation;
        }
    }
}
