/*
 * Verifies how HandController blends a rig of bones and its forearm holder from one captured pose
 * to another. Rig builds the hand with four poses, whose numbers differ from each other, and runs
 * one frame; tests then request a pose, step frames and compare the rig with the captured lists.
 * The number of live routines tells whether a blend is still running, since each accepted request
 * starts one. Final bone poses are compared exactly, because a blend has to end on the captured
 * values and not merely near them. Holder rotations are compared with a tolerance.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

public sealed class HandControllerTests
{
    private static readonly Vector3 HolderStart = new(0.123f, 1.5f, 3.1f); // values where a rounding drift in x or z would show

    /// <summary>A forearm holder with three bones and distinct captured poses; Idle, Grabbing and HoldingKey have forearm records, IndexFingerPointing has none.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The scene callback runs inside Create, which is why Hand is set by the time the
        /// constructor goes on. The closing frame takes the controller through its start-up before
        /// a test requests anything.
        /// </summary>
        public Rig()
        {
            Runtime = TestRuntime.Create(scene =>
            {
                var holder = scene.CreateObject("ForearmHolder");
                holder.Transform.LocalPosition = HolderStart;
                holder.Transform.LocalEulerAngles = new Vector3(10f, 20f, 0f);
                Hand = holder.AddComponent<HandController>();
                // The bones start at angles and positions that match none of the captured poses in
                // full, so a request that does nothing cannot pass for a finished blend.
                for (int i = 0; i < 3; i++)
                {
                    var bone = holder.CreateChild("Bone" + i).Transform;
                    bone.LocalPosition = new Vector3(0f, 0.1f * i, 0.2f);
                    bone.LocalEulerAngles = new Vector3(5f * i, 0f, 0f);
                    Hand.rigBones.Add(bone);
                }

                Fill(Hand.openRotations, Hand.openPositions, 0f);
                Fill(Hand.pointingRotations, Hand.pointingPositions, 1f);
                Fill(Hand.grabbingRotations, Hand.grabbingPositions, 2f);
                Fill(Hand.holdingKeyRotations, Hand.holdingKeyPositions, 3f);
                Hand.handAnimStatesConfig.Add(Record(HandAnimationState.Idle, new Vector3(0f, 0f, 5f), 1.2f));
                Hand.handAnimStatesConfig.Add(Record(HandAnimationState.Grabbing, new Vector3(30f, 0f, 0f), 1.0f));
                Hand.handAnimStatesConfig.Add(Record(HandAnimationState.HoldingKey, new Vector3(-20f, 40f, 10f), 0.8f));
            });
            Runtime.Frames(1);
        }

        public GameRuntime Runtime { get; }

        public HandController Hand { get; private set; } = null!;

        public Transform Holder => Hand.Transform;

        /// <summary>
        /// The last arm also takes undefined states, so callers should pass one of the four poses.
        /// </summary>
        public (List<Vector3> Rotations, List<Vector3> Positions) Lists(HandAnimationState state) => state switch
        {
            HandAnimationState.Idle => (Hand.openRotations, Hand.openPositions),
            HandAnimationState.IndexFingerPointing => (Hand.pointingRotations, Hand.pointingPositions),
            HandAnimationState.Grabbing => (Hand.grabbingRotations, Hand.grabbingPositions),
            _ => (Hand.holdingKeyRotations, Hand.holdingKeyPositions),
        };

        /// <summary>
        /// Uses exact float comparison on purpose. The expected rotation goes through the same
        /// Euler conversion and is normalised, so that it can match the stored one bit for bit. A
        /// quaternion with opposite sign would count as different here, unlike in AssertRotation.
        /// </summary>
        public bool IsExactly(HandAnimationState state)
        {
            var (rotations, positions) = Lists(state);
            for (int i = 0; i < Hand.rigBones.Count; i++)
            {
                var bone = Hand.rigBones[i]!;
                if (bone.LocalRotation != Quaternion.Normalize(Rotations.FromEuler(rotations[i])) || bone.LocalPosition != positions[i])
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Holder first, then the bones in list order. The tuples hold values, so a snapshot does
        /// not follow later movement, and comparing two of them detects the smallest drift.
        /// </summary>
        public (Quaternion Rotation, Vector3 Position)[] Snapshot()
        {
            var all = new List<Transform> { Holder };
            all.AddRange(Hand.rigBones!);
            return all.Select(t => (t.LocalRotation, t.LocalPosition)).ToArray();
        }

        /// <summary>
        /// The pose number spreads the values so that no two poses share them. Pose 2, bone 1 gets
        /// rotation (51, -27, 14) and position (0.02, 0.1, 0.27).
        /// </summary>
        private static void Fill(List<Vector3> rotations, List<Vector3> positions, float pose)
        {
            for (int i = 0; i < 3; i++)
            {
                rotations.Add(new Vector3(10f + (20f * pose) + i, (-15f * pose) + (3f * i), 7f * pose));
                positions.Add(new Vector3(0.01f * pose, 0.1f * i, 0.2f + (0.03f * pose) + (0.01f * i)));
            }
        }

        /// <summary>
        /// A record holds only a height and no x or z, which is why blends must leave those two
        /// coordinates of the holder alone.
        /// </summary>
        private static HandAnimStateConfig Record(HandAnimationState state, Vector3 rotation, float height) =>
            new() { handAnimationState = state, forarmHolderRotation = rotation, handPos_Y = height };
    }

    /// <summary>
    /// The absolute value accepts q and -q as the same rotation. The limit of 0.99999 allows a
    /// difference of about half a degree.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void HoldingKey_AtSpeedFive_BlendsForAFifthOfASecond_ThenRestsExactlyInTheCapturedPose()
    {
        var rig = new Rig();

        rig.Hand.ApplyAnimationState(HandAnimationState.HoldingKey);
        rig.Runtime.Frames(6);
        Assert.False(rig.IsExactly(HandAnimationState.HoldingKey));
        // The height travels from 1.5 to 0.8, so a value strictly between the two shows that the
        // blend is under way.
        Assert.InRange(rig.Holder.LocalPosition.Y, 0.81f, 1.49f);

        rig.Runtime.Frames(4); // 11 frames after the request: 0.18 s
        Assert.Equal(1, rig.Runtime.Routines.Count);

        rig.Runtime.Frames(3); // 0.23 s
        Assert.Equal(0, rig.Runtime.Routines.Count);
        Assert.True(rig.IsExactly(HandAnimationState.HoldingKey));
        Assert.Equal(0.8f, rig.Holder.LocalPosition.Y, 5);
        AssertRotation(Rotations.FromEuler(new Vector3(-20f, 40f, 10f)), rig.Holder.LocalRotation);

        // After the blend nothing may write to the rig any more; even a tiny correction per frame
        // would make the two snapshots differ.
        var rest = rig.Snapshot();
        rig.Runtime.Frames(30);
        Assert.Equal(rest, rig.Snapshot());
        Assert.Equal(HandAnimationState.HoldingKey, rig.Hand.currentAnimationState);
    }

    [Fact]
    public void Grabbing_ThenIdleATenthOfASecondLater_BothBlendsRun_AndTheRigEndsExactlyInIdle()
    {
        var rig = new Rig();

        rig.Hand.ApplyAnimationState(HandAnimationState.Grabbing);
        rig.Runtime.Frames(6);
        rig.Hand.ApplyAnimationState(HandAnimationState.Idle);
        // The new request does not cancel the running blend. Both write to the same bones, but the
        // older one finishes first, which leaves the last word to Idle.
        Assert.Equal(2, rig.Runtime.Routines.Count);
        rig.Runtime.Frames(30);

        Assert.Equal(HandAnimationState.Idle, rig.Hand.currentAnimationState);
        Assert.Equal(0, rig.Runtime.Routines.Count);
        Assert.True(rig.IsExactly(HandAnimationState.Idle));
        Assert.Equal(1.2f, rig.Holder.LocalPosition.Y, 5);
        AssertRotation(Rotations.FromEuler(new Vector3(0f, 0f, 5f)), rig.Holder.LocalRotation);
    }

    /// <summary>
    /// The switch in the test matches these texts. A new case needs its own branch there, or it
    /// would run as the undefined pose.
    /// </summary>
    public static TheoryData<string> UnusableRequests => new() { "positions one short", "rotations one short", "not a pose" };

    [Theory]
    [MemberData(nameof(UnusableRequests))]
    public void UnusablePoseRequest_RecordsTheStateAndMovesNothing(string unusable)
    {
        var rig = new Rig();
        var request = HandAnimationState.Grabbing;
        switch (unusable)
        {
            case "positions one short":
                // Either removal leaves two entries for three bones. Both lists have to be checked
                // against the bone count, since each is shortened on its own.
                rig.Hand.grabbingPositions.RemoveAt(2);
                break;
            case "rotations one short":
                rig.Hand.grabbingRotations.RemoveAt(0);
                break;
            default:
                request = (HandAnimationState)7;
                break;
        }

        var before = rig.Snapshot();
        rig.Hand.ApplyAnimationState(request);
        rig.Runtime.Frames(20);

        // The state is recorded even when the pose cannot be used, so currentAnimationState tells
        // what was requested and not what the rig shows.
        Assert.Equal(request, rig.Hand.currentAnimationState);
        Assert.Equal(0, rig.Runtime.Routines.Count);
        Assert.Equal(before, rig.Snapshot());
    }

    [Fact]
    public void PoseWithoutForearmRecord_TurnsTheHolderToZeroAndLowersItToHeightZero_KeepingXAndZ()
    {
        var rig = new Rig();

        rig.Hand.ApplyAnimationState(HandAnimationState.IndexFingerPointing);
        rig.Runtime.Frames(20);

        Assert.True(rig.IsExactly(HandAnimationState.IndexFingerPointing));
        // Without a record the height and rotation behave as zero: y falls from 1.5 to 0 while x
        // and z keep their exact starting values.
        Assert.Equal(new Vector3(HolderStart.X, 0f, HolderStart.Z), rig.Holder.LocalPosition);
        AssertRotation(Quaternion.Identity, rig.Holder.LocalRotation);
    }

    [Fact]
    public void HolderXAndZ_NeverChangeThroughOverlappingBlends()
    {
        var rig = new Rig();
        // Collects the heights seen, so that the test cannot pass merely because the holder never
        // moved.
        var heights = new HashSet<float>();

        rig.Hand.ApplyAnimationState(HandAnimationState.HoldingKey);
        for (int frame = 0; frame < 30; frame++)
        {
            // The first blend lasts a fifth of a second and is still running here, so the two
            // overlap from this frame on.
            if (frame == 5)
            {
                rig.Hand.ApplyAnimationState(HandAnimationState.Idle);
            }

            rig.Runtime.Frames(1);
            var p = rig.Holder.LocalPosition;
            // Exact equality, since even a rounding error from writing interpolated x or z values
            // would be a change.
            Assert.Equal(HolderStart.X, p.X);
            Assert.Equal(HolderStart.Z, p.Z);
            heights.Add(p.Y);
        }

        Assert.True(heights.Count > 5, "the height should have moved through the blends");
    }

    [Fact]
    public void EmptyBoneList_BlendLeavesTheHolderWhereItIs()
    {
        var rig = new Rig();
        // The pose lists are emptied too, so that their counts still match the bones and the
        // request is accepted. A routine does start, but with no bones to go through it leaves the
        // holder untouched as well.
        rig.Hand.rigBones.Clear();
        rig.Hand.holdingKeyRotations.Clear();
        rig.Hand.holdingKeyPositions.Clear();
        var before = rig.Snapshot();

        rig.Hand.ApplyAnimationState(HandAnimationState.HoldingKey);
        Assert.Equal(1, rig.Runtime.Routines.Count);
        rig.Runtime.Frames(20);

        Assert.Equal(before, rig.Snapshot());
    }

    [Fact]
    public void SaveRotationsAndPositions_ReplaceTheListsWithTheRig_AndTheCaptureBlendsBackExactly()
    {
        var rig = new Rig();
        var bones = rig.Hand.rigBones;
        // The first angles stay within plus or minus 90 degrees, away from the point where Euler
        // angles become ambiguous, so reading them back gives the same triple.
        var authored = new[] { new Vector3(12f, -30f, 45f), new Vector3(-60f, 5f, 0f), new Vector3(0f, 90f, -10f) };
        for (int i = 0; i < 3; i++)
        {
            bones[i]!.LocalEulerAngles = authored[i];
            bones[i]!.LocalPosition = new Vector3(i, 2f * i, -i);
        }

        // These references are kept to check that saving changes the existing lists in place; a
        // newly assigned list would leave them with their old contents.
        var rotations = rig.Hand.pointingRotations;
        var positions = rig.Hand.pointingPositions;
        rotations.AddRange(new[] { Vector3.One, Vector3.One }); // five stale entries
        rig.Hand.SaveRotations(rotations, HandAnimationState.IndexFingerPointing);
        rig.Hand.SavePositions(positions, HandAnimationState.IndexFingerPointing);

        // Appending would give 8 entries and overwriting by index would leave 5, so 3 proves that
        // the old contents were cleared.
        Assert.Equal(3, rotations.Count);
        Assert.Equal(3, positions.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(authored[i], rotations[i]) < 1e-3f, $"bone {i}: {rotations[i]}");
            Assert.Equal(new Vector3(i, 2f * i, -i), positions[i]);
        }

        // Moves the bones away from the captured pose first; otherwise the way back to it would
        // prove nothing.
        rig.Hand.ApplyAnimationState(HandAnimationState.Grabbing);
        rig.Runtime.Frames(20);
        rig.Hand.ApplyAnimationState(HandAnimationState.IndexFingerPointing);
        rig.Runtime.Frames(20);
        for (int i = 0; i < 3; i++)
        {
            AssertRotation(Rotations.FromEuler(authored[i]), bones[i]!.LocalRotation);
            Assert.Equal(new Vector3(i, 2f * i, -i), bones[i]!.LocalPosition);
        }
    }

    [Fact]
    public void PoseChanges_InSteadyPlay_AllocateNothing_AndStillEndExactlyInThePose()
    {
        var rig = new Rig();
        // The second request comes while the first blend is running, so each round needs two
        // routines at once. The 20 frames let both finish, so the next round starts with none left
        // over.
        void Changes()
        {
            rig.Hand.ApplyAnimationState(HandAnimationState.Grabbing);
            rig.Runtime.Frames(3);
            rig.Hand.ApplyAnimationState(HandAnimationState.HoldingKey);
            rig.Runtime.Frames(20);
        }

        // An unmeasured round first, so that one-time allocations are made before the measurement.
        Changes();

        Assert.Equal(0, Allocations.QuietestRound(Changes));
        Assert.True(rig.IsExactly(HandAnimationState.HoldingKey));
    }
}
