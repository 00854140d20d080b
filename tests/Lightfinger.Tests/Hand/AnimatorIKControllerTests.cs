/*
 * Runs an AnimatorIKController on a generated humanoid and checks where its hands end up. Each
 * test describes its targets as tuples of limb, position and weight; Character builds the rig and
 * the controller from them, and the test then steps frames and measures the hands. Hand positions
 * recorded before the first frame serve as the pose without IK, so a limb that must be left alone
 * can be compared with them.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;
using static Lightfinger.Game.Hand.AnimatorIKController;

namespace Lightfinger.Tests.Hand;

public sealed class AnimatorIKControllerTests
{
    private sealed class Character
    {
        /// <summary>
        /// A null position gives an entry without a target transform. The rest positions are read
        /// before any frame runs, so no IK has touched them yet.
        /// </summary>
        public Character(params (IKTargetType Limb, Vector3? At, float Weight)[] targets)
        {
            var runtime = TestRuntime.Create(_ => { });
            var root = runtime.CreateObject("Character");
            root.AddComponent<Animator>();
            Rig = Humanoid.Build(root);
            Controller = root.AddComponent<AnimatorIKController>();
            Controller.ikTargets = targets.Select(t => new IKTarget { ikType = t.Limb, targetTransform = t.At is { } at ? Point(runtime, at) : null, weight = t.Weight }).ToArray();
            Frames = runtime.Frames;
            // The arms hang; where the hands are without any goal.
            RestLeft = Rig.LeftHand!.Position;
            RestRight = Rig.RightHand!.Position;
        }

        public HumanoidRig Rig { get; }

        public AnimatorIKController Controller { get; }

        public Action<int> Frames { get; }

        public Vector3 RestLeft { get; }

        public Vector3 RestRight { get; }
    }

    private static Transform Point(Lightfinger.Platform.Runtime.GameRuntime runtime, Vector3 at)
    {
        var t = runtime.CreateObject("Goal").Transform;
        t.Position = at;
        return t;
    }

    // A point in front of the right shoulder that the arm (0.59 long) can reach.
    private static readonly Vector3 Reachable = new(0.3f, 1.45f, 0.35f);

    [Fact]
    public void RightHandEntry_PutsTheHandOnItsTarget_AndTakesTheAnimator()
    {
        var c = new Character((IKTargetType.RightHand, Reachable, 1f));
        c.Frames(1);

        // The test never assigns the animator; the controller has to find it on its own object.
        Assert.Same(c.Rig.GameObject.GetComponent<Animator>(), c.Controller.animator);
        Assert.True(Vector3.Distance(c.Rig.RightHand!.Position, Reachable) < 1e-3f, $"the hand is at {c.Rig.RightHand.Position}");
        // Compared exactly, because a limb without an entry must not be moved at all.
        Assert.Equal(c.RestLeft, c.Rig.LeftHand!.Position);
    }

    [Fact]
    public void EntryWithoutTarget_LeavesTheLimbAsAnimated_AndLaterEntriesStillApply()
    {
        // The entry without a target comes first, so leaving the loop there instead of skipping it
        // would lose the right hand as well.
        var c = new Character((IKTargetType.LeftHand, null, 1f), (IKTargetType.RightHand, Reachable, 1f));
        c.Frames(2);

        Assert.Equal(c.RestLeft, c.Rig.LeftHand!.Position);
        Assert.True(Vector3.Distance(c.Rig.RightHand!.Position, Reachable) < 1e-3f);
    }

    [Fact]
    public void HalfWeight_BlendsTheLimbHalfWayToItsTarget()
    {
        var c = new Character((IKTargetType.RightHand, Reachable, 0.5f));
        // Several frames show that the blend starts from the animated pose each time. Blending
        // from the previous result would creep on to 0.75 and then 0.875 of the way.
        c.Frames(3);

        var halfway = Vector3.Lerp(c.RestRight, Reachable, 0.5f);
        Assert.True(Vector3.Distance(c.Rig.RightHand!.Position, halfway) < 1e-3f, $"the hand is at {c.Rig.RightHand.Position}, half way is {halfway}");
    }

    [Fact]
    public void UnknownLimb_PinsTheLeftHand()
    {
        var goal = new Vector3(-0.3f, 1.45f, 0.35f);
        // The cast is not checked at run time, so the controller really receives 9 and has to fall
        // back to the left hand. The goal is Reachable mirrored to the left side.
        var c = new Character(((IKTargetType)9, goal, 1f));
        c.Frames(1);

        Assert.True(Vector3.Distance(c.Rig.LeftHand!.Position, goal) < 1e-3f, $"the left hand is at {c.Rig.LeftHand.Position}");
    }
}
