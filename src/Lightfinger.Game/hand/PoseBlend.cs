using System.Collections;
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Game.Hand;

/// <summary>
/// One blend of the hand's rig towards a pose, as a routine the controller keeps and reuses: a pose change in play
/// allocates nothing. Each step grows the blend parameter by frame time × the controller's speed and moves every
/// bone that far towards the pose and the forearm holder towards its target; the step after the parameter reaches
/// 1 puts the bones exactly on the pose. Free again once the scheduler disposes it.
/// </summary>
internal sealed class PoseBlend : IEnumerator<Wait>
{
    private HandController controller = null!;
    private GameRuntime runtime = null!;
    private List<Vector3> rotations = null!;
    private List<Vector3> positions = null!;
    private Transform holder = null!;
    private Vector3 startPosition;
    private Quaternion startRotation;
    private Quaternion targetRotation;
    private float targetHeight;
    private float t;
    private bool blending;

    /// <summary>True from <see cref="Begin"/> until the scheduler is done with it.</summary>
    public bool InUse { get; private set; }

    public Wait Current => Wait.NextFrame;

    object IEnumerator.Current => Current;

    public void Begin(HandController owner, GameRuntime clock, List<Vector3> poseRotations, List<Vector3> posePositions, HandAnimStateConfig config)
    {
        controller = owner;
        runtime = clock;
        rotations = poseRotations;
        positions = posePositions;
        holder = owner.Transform;
        startPosition = holder.LocalPosition;
        startRotation = holder.LocalRotation;
        targetRotation = Rotations.FromEuler(config.forarmHolderRotation);
        targetHeight = config.handPos_Y;
        t = 0f;
        blending = true;
        InUse = true;
    }

    public bool MoveNext()
    {
        if (!InUse)
        {
            return false;
        }

        var bones = controller.rigBones;
        // The lists may be re-captured while a blend runs; never read past their ends.
        int count = Math.Min(bones.Count, Math.Min(rotations.Count, positions.Count));
        if (blending && t < 1f)
        {
            t += runtime.Time.DeltaTime * controller.speed;
            float k = Math.Clamp(t, 0f, 1f);
            for (int i = 0; i < count; i++)
            {
                var bone = bones[i];
                if (bone.IsAlive())
                {
                    bone.LocalRotation = Quaternion.Slerp(bone.LocalRotation, Rotations.FromEuler(rotations[i]), k);
                    bone.LocalPosition = Vector3.Lerp(bone.LocalPosition, positions[i], k);
                }

                holder.LocalRotation = Quaternion.Slerp(startRotation, targetRotation, k);
                // Only the height blends: interpolating x and z between equal ends would still drift by rounding.
                holder.LocalPosition = new Vector3(startPosition.X, float.Lerp(startPosition.Y, targetHeight, k), startPosition.Z);
            }

            return true;
        }

        blending = false;
        for (int i = 0; i < count; i++)
        {
            var bone = bones[i];
            if (bone.IsAlive())
            {
                bone.LocalRotation = Rotations.FromEuler(rotations[i]);
                bone.LocalPosition = positions[i];
            }
        }

        return false;
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        InUse = false;
        rotations = null!;
        positions = null!;
    }
}
