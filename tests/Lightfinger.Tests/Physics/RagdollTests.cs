/*
 * Puts a ragdoll on a built humanoid and checks both of its states: pinned, where the bodies
 * follow the animated bones, and limp after GoLimp, where the bones follow the falling bodies.
 * Limp makes the character, a few frames let the ragdoll build its bodies, and only then do tests
 * let it go, move it or disable it. Part positions and speeds come from the ragdoll, while joint
 * angles and sleep are read from the physics behind it. FallHash replays one fall in a world of
 * its own to show that the simulation repeats exactly.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Physics;

public sealed class RagdollTests : IDisposable
{
    // A knee may give a little past its limit as the body lands on it, then springs back; more than this is a fault.
    private const float LandingSlackDegrees = 15f;

    /// <summary>
    /// Tests that compare whole runs make their own worlds instead, so that nothing else has been
    /// simulated in them.
    /// </summary>
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Limp_AStandingCharacterSlumps_FallsAndComesToRestOnTheFloor_WithinItsJointLimits()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        // The bodies are built while frames run, and the part queries below need them.
        world.Frames(2);
        Assert.True(ragdoll.IsBuilt);
        var startHips = rig.Hips!.Position;

        ragdoll.GoLimp();
        // The worst excess is gathered on each of the 480 frames, because a joint can overshoot on
        // landing and be back within its limits by the end.
        float worstLimit = 0f;
        for (int i = 0; i < 480; i++)
        {
            world.Frames(1);
            worstLimit = MathF.Max(worstLimit, WorstLimitExcess(ragdoll));
        }

        foreach (var part in Enum.GetValues<RagdollPart>())
        {
            var p = ragdoll.GetPartPosition(part)!.Value;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{part} is at {p}");
            // Part positions are allowed 5 cm below floor level before it counts as sinking.
            Assert.True(p.Y > -0.05f, $"{part} sank through the floor to {p}");
            Assert.True(ragdoll.GetPartSpeed(part) < 0.1f, $"{part} still moves at {ragdoll.GetPartSpeed(part)} m/s");
        }

        Assert.True(rig.Hips.Position.Y < 0.45f, $"the hips should be down on the floor, they are at {rig.Hips.Position} (from {startHips})");
        Assert.True(rig.Head!.Position.Y < 0.6f, $"the head should be down too, it is at {rig.Head.Position}");
        Assert.True(worstLimit < LandingSlackDegrees, $"a joint went {worstLimit}° past its limit during the fall");
        // At rest the landing slack no longer applies, so the limit is held to within one degree.
        Assert.True(WorstLimitExcess(ragdoll) < 1f, $"a joint rests {WorstLimitExcess(ragdoll)}° past its limit");
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Pinned_BodiesFollowTheAnimatedPose_AndTheBonesKeepIt()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        world.Frames(2);
        var root = ragdoll.Transform;
        var arm = rig.RightUpperArm!;

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.02 m make the 1.2 m checked below, and the arm's last turn, at i =
            // 59, is -1.18 radians.
            root.Position += new Vector3(0.02f, 0f, 0f);
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -i * 0.02f);
            world.Frames(1);
        }

        // The bones are as the "animation" put them, and the bodies a frame behind at most.
        Assert.Equal(1.2f, root.Position.X, 3);
        Assert.Equal(-59 * 0.02f, arm.LocalEulerAngles.X * MathF.PI / 180f, 2);
        var hipsBody = ragdoll.GetPartPosition(RagdollPart.Hips)!.Value;
        // A body one frame behind trails by 0.02 m, which the tolerance allows; a lag that grew
        // would soon pass it.
        Assert.True(MathF.Abs(hipsBody.X - rig.Hips!.Position.X) < 0.05f, $"the hips body lags at {hipsBody} behind the bone at {rig.Hips.Position}");
        var forearm = ragdoll.GetPartPosition(RagdollPart.RightLowerArm)!.Value;
        // A negative turn about X swings a hanging arm towards +Z, so the forearm's body must have
        // followed the bone's rotation and not just the root's movement.
        Assert.True(forearm.Z > rig.Hips.Position.Z + 0.2f, $"the raised forearm's body should be in front, it is at {forearm}");
    }

    [Fact]
    public void Pinned_ACharacterPutFarAway_TakesItsBodiesAlong_WithoutFlingingThem()
    {
        world.Ground();
        var (ragdoll, _) = Limp(world, Vector3.Zero);
        world.Frames(2);

        // The frame after the move reads the new pose; the step of the next one carries the bodies.
        ragdoll.Transform.Position = new Vector3(6f, 0f, 0f);
        world.Frames(2);

        var hips = ragdoll.GetPartPosition(RagdollPart.Hips)!.Value;
        Assert.True(MathF.Abs(hips.X - 6f) < 0.05f, $"the hips body should be at the new place, it is at {hips}");
        // Covering 6 m in one step means 360 m/s, so even a small part of that speed left on the
        // body would show here.
        Assert.True(ragdoll.GetPartSpeed(RagdollPart.Hips) < 0.5f, $"the hips body moves at {ragdoll.GetPartSpeed(RagdollPart.Hips)} m/s");
    }

    [Fact]
    public void Disabled_BodiesGo_AndTheBonesAreTheAnimationsAgain()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        // Taken before any frame has run, so it is the pose the rig was built in.
        var standing = rig.Hips!.LocalPosition;
        world.Frames(2);
        ragdoll.GoLimp();
        world.Frames(90);
        // Without a real fall first, the hips would match their standing place at the end whatever
        // disabling did.
        Assert.True(rig.Hips.Position.Y < 0.6f, "it should have fallen");

        ragdoll.Enabled = false;
        world.Frames(1);

        Assert.False(ragdoll.IsBuilt);
        Assert.Equal(standing, rig.Hips.LocalPosition);
    }

    [Fact]
    public void Rays_PassThroughTheParts_ToWhatIsBehind()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        var wall = world.Object("wall", new Vector3(0f, 1.3f, 3f));
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        world.Frames(2);
        Assert.True(ragdoll.IsBuilt);

        // From inside the head, where a character's eyes are, to the wall in front.
        var eyes = rig.Head!.Position + new Vector3(0f, 0.2f, 0f);
        // The ray starts inside the head and drops about 0.3 m on its way, so it meets the wall
        // before the ground. If parts took part in raycasts, one of them could be returned
        // instead.
        Assert.True(world.Physics.Raycast(eyes, new Vector3(0f, -0.1f, 1f), out var hit));
        Assert.Same(wall, hit.Collider.GameObject);
    }

    [Fact]
    public void Limp_PosesTheBonesAfterTheConstraints_AndGivesThemBackToTheConstraintWhenDisabled()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        var target = world.Object("reach", new Vector3(0.45f, 1.9f, 0.3f));
        // Both the constraint and the ragdoll write the right arm's bones, so the hand's final
        // place shows which of them had the last word.
        var reach = rig.GameObject.AddComponent<TwoBoneIKConstraint>();
        (reach.Root, reach.Mid, reach.Tip, reach.Target) = (rig.RightUpperArm, rig.RightLowerArm, rig.RightHand, target.Transform);
        world.Frames(2);
        ragdoll.GoLimp();
        world.Frames(240);

        // The constraint raises the arm each frame; the ragdoll, last in the pass, lays it on the floor.
        var lying = ragdoll.GetPartPosition(RagdollPart.RightLowerArm)!.Value;
        // The bone and the body are checked separately: the body could lie on the floor while the
        // constraint still held the bone up.
        Assert.True(rig.RightHand!.Position.Y < 0.5f, $"the limp hand should lie low, it is at {rig.RightHand.Position}");
        Assert.True(lying.Y < 0.5f, $"the forearm's body should lie low, it is at {lying}");

        // Without the ragdoll the bones are the pose's again, and the constraint's hand is on its target.
        ragdoll.Enabled = false;
        world.Frames(1);
        Assert.False(ragdoll.IsBuilt);
        // The hips are back at the height they stand at, although nothing but the disabling has
        // lifted them.
        Assert.Equal(0.95f, rig.Hips!.Position.Y, 3);
        Assert.True(Vector3.Distance(rig.RightHand.Position, target.Transform.Position) < 1e-3f, $"the hand is at {rig.RightHand.Position}");
    }

    [Fact]
    public void NoRig_WarnsOnce_AndBuildsNothing()
    {
        var go = world.Object("statue", Vector3.Zero);
        var ragdoll = go.AddComponent<Ragdoll>();
        // Several frames are run so that a warning repeated on each would fail the single-warning
        // check.
        world.Frames(5);

        Assert.False(ragdoll.IsBuilt);
        Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.Contains("Ragdoll on statue", StringComparison.Ordinal));
    }

    [Fact]
    public void ABoneAtNoFinitePlace_WarnsOnce_AndBuildsNothing()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        // The broken value is put in the foot, yet the warning expected below names the lower leg
        // above it.
        rig.LeftFoot!.LocalPosition = new Vector3(float.NaN, 0f, 0f);
        world.Frames(5);

        Assert.False(ragdoll.IsBuilt);
        Assert.Single(world.Log.Messages(LogLevel.Warning), m => m.Contains("finite pose for LeftLowerLeg", StringComparison.Ordinal));
        Assert.Empty(world.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Limp_OnceAtRest_ItsBodiesSleep_HoldingThePoseTheySettledIn_AndAPushWakesThem()
    {
        world.Ground();
        var (ragdoll, _) = Limp(world, Vector3.Zero);
        world.Frames(2);
        ragdoll.GoLimp();
        ragdoll.AddImpulse(new Vector3(0f, 0f, 8f));
        world.Frames(240);
        // Four seconds after the push the body has settled, and this pose is what ten more seconds
        // of rest must preserve.
        var settled = Positions(ragdoll);

        world.Frames(600);

        // Sleep is read from the engine's own body, since a low part speed would not tell a
        // sleeping body from one that is merely still.
        Assert.All(((JitterPhysics)ragdoll.GameObject.Runtime!.Physics!).PartsOf(ragdoll)!.PartList, p => Assert.False(p.Body.Body.IsActive, $"{p.Bone.GameObject.Name} is still awake 10 s after the fall"));
        var rested = Positions(ragdoll);
        for (int i = 0; i < settled.Length; i++)
        {
            // The cast back to a part relies on the enum's values running from zero without gaps,
            // in the order Positions lists them.
            Assert.True(Vector3.Distance(settled[i], rested[i]) < 0.02f, $"{(RagdollPart)i} sagged from {settled[i]} to {rested[i]} while resting");
        }

        ragdoll.AddImpulse(new Vector3(0f, 0f, 8f));
        world.Frames(2);
        Assert.All(((JitterPhysics)ragdoll.GameObject.Runtime!.Physics!).PartsOf(ragdoll)!.PartList, p => Assert.True(p.Body.Body.IsActive, $"{p.Bone.GameObject.Name} slept through a push"));
        // Index 0 is compared with the hips, so the hips must stay the first part in the enum. An
        // awake body alone would not prove that the impulse acted on it.
        Assert.True(Vector3.Distance(rested[0], ragdoll.GetPartPosition(RagdollPart.Hips)!.Value) > 0.005f, "the pushed hips did not move");
    }

    [Fact]
    public void Limp_AtRest_ItsBonesStayOnTheBodies_WhenTheCharacterItHangsFromIsMoved()
    {
        world.Ground();
        var (ragdoll, rig) = Limp(world, Vector3.Zero);
        world.Frames(2);
        ragdoll.GoLimp();
        // Ten seconds leave the bodies asleep, the state in which skipping the bones' update would
        // be tempting and wrong.
        world.Frames(600);
        var bones = new[] { rig.Hips!, rig.Head!, rig.LeftLowerLeg!, rig.RightHand! };
        // ToArray reads the positions now; a lazy query would be evaluated after the move and
        // compare the bones with themselves.
        var lying = bones.Select(b => b.Position).ToArray();

        // The bones are posed the same way frame after frame now; a move of what they hang from must still be undone.
        rig.GameObject.Transform.Position += new Vector3(1f, 0f, 0.5f);
        world.Frames(1);

        for (int i = 0; i < bones.Length; i++)
        {
            // Bones left hanging from the moved character would be about 1.12 m away from where
            // they lay.
            Assert.True(Vector3.Distance(lying[i], bones[i].Position) < 1e-4f, $"{bones[i].GameObject.Name} moved from {lying[i]} to {bones[i].Position} with its body asleep");
        }
    }

    /// <summary>
    /// Gives the parts in the enum's order, so arrays from two calls can be compared index by
    /// index. The ragdoll must be built, or there is no position to take.
    /// </summary>
    private static Vector3[] Positions(Ragdoll ragdoll) =>
        [.. Enum.GetValues<RagdollPart>().Select(p => ragdoll.GetPartPosition(p)!.Value)];

    [Fact]
    public void Fall_IsTheSameEveryRun_AndInEveryProcess()
    {
        // Two runs in one process catch state leaking from the first world into the second; the
        // pinned value covers what differs between processes.
        var first = FallHash();
        var second = FallHash();

        Assert.Equal(first, second);
        // Pinned: another process (and machine) must reproduce this fall bit for bit.
        Assert.True(first == PinnedFallHash, $"The ragdoll's fall ended elsewhere (hash {first}, pinned {PinnedFallHash}). If the change is deliberate, pin the new hash.");
    }

    /// <summary>
    /// Depends on the whole setup of FallHash: the rig, the starting place, the impulse, the frame
    /// count and the order of the parts. A change to any of them needs a new value, just as a
    /// change in the simulation does.
    /// </summary>
    private const ulong PinnedFallHash = 16441778762374073852UL;

    /// <summary>
    /// Each call makes and disposes its own world, so the result depends on nothing a test did
    /// before.
    /// </summary>
    private static ulong FallHash()
    {
        using var w = new PhysicsWorld();
        w.Ground();
        var (ragdoll, _) = Limp(w, new Vector3(0.3f, 0f, -0.2f));
        w.Frames(2);
        ragdoll.GoLimp();
        ragdoll.AddImpulse(new Vector3(0f, 0f, 8f));
        ulong hash = 14695981039346656037UL;
        // Every frame goes into the hash, not just the last, so two falls that take different
        // paths to the same resting pose still differ.
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            foreach (var part in Enum.GetValues<RagdollPart>())
            {
                var p = ragdoll.GetPartPosition(part)!.Value;
                hash = Mix(hash, p.X);
                hash = Mix(hash, p.Y);
                hash = Mix(hash, p.Z);
            }
        }

        return hash;
    }

    /// <summary>
    /// One FNV-1a style step over the float's 32 bits at once. Using the bits makes a difference in
    /// the last digit count, and the multiplication makes the order of values matter.
    /// </summary>
    private static ulong Mix(ulong hash, float v) => (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;

    /// <summary>
    /// Despite the name, the character is still pinned when returned; the caller runs frames to
    /// build the bodies and then calls GoLimp.
    /// </summary>
    private static (Ragdoll Ragdoll, HumanoidRig Rig) Limp(PhysicsWorld w, Vector3 at)
    {
        var rig = Humanoid.Build(w.Object("Humanoid", at));
        return (rig.GameObject.AddComponent<Ragdoll>(), rig);
    }

    /// <summary>
    /// Returns the degrees by which the worst joint is outside its range, or 0 when all are within.
    /// With limits of 0 and 120, an angle of 130 gives 10 and one of -5 gives 5, while 60 gives -60
    /// on both sides and leaves the zero. The ragdoll must be built for its joints to be found.
    /// </summary>
    private static float WorstLimitExcess(Ragdoll ragdoll)
    {
        float worst = 0f;
        foreach (var joint in ((JitterPhysics)ragdoll.GameObject.Runtime!.Physics!).PartsOf(ragdoll)!.Joints)
        {
            var angle = joint.AngleDegrees;
            worst = MathF.Max(worst, MathF.Max(angle - joint.MaxDegrees, joint.MinDegrees - angle));
        }

        return worst;
    }
}
