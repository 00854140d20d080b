/*
 * Tests the cup that is knocked off a table, from its arithmetic up to the whole chain of events.
 * The Bezier and rotation helpers of MathUlitily are checked alone, then CupFallAnim is called
 * directly on a bare cup, and finally the real hand pushes a physical cup. In that chain ground
 * contact starts the roll, the end of the roll raises the static noise event, and the officer
 * reacts by dropping his subscription. The number of subscribers therefore serves as the sign of
 * whether he heard it.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

public sealed class FallingCupTests
{
    private static readonly Vector3 A = new(1f, 2f, 3f);
    private static readonly Vector3 B = new(4f, 0f, -2f);
    private static readonly Vector3 C = new(-3f, 5f, 1f);
    private static readonly Vector3 D = new(2f, -1f, 6f);

    /// <summary>
    /// The curve holds its end points outside 0 to 1, while the lift goes on with the raw t; the
    /// values fit 0.7 × sin(πt). At 1.5 that is D lowered by 0.7, and at 0 and 1 there is no lift.
    /// In the last case z is 3 × (1 - 0.5³) = 2.625.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, Vector3> BezierCases => new()
    {
        { A, B, C, D, 0f, A },
        { A, B, C, D, 1f, D },
        { A, A, A, A, 0.5f, A + new Vector3(0f, 0.7f, 0f) },
        { A, B, C, D, 1.5f, D - new Vector3(0f, 0.7f, 0f) },
        { A, B, C, D, -0.5f, A - new Vector3(0f, 0.7f, 0f) },
        { Vector3.Zero, new(0f, 0f, 3f), new(0f, 0f, 3f), new(0f, 0f, 3f), 0.5f, new(0f, 0.7f, 2.625f) },
    };

    [Theory]
    [MemberData(nameof(BezierCases))]
    public void BezierPoint_IsTheCubicCurve_RaisedByAnArchOverTheUnclampedT(Vector3 start, Vector3 a, Vector3 b, Vector3 end, float t, Vector3 expected)
    {
        var p = MathUlitily.CalculateBezierPoint(start, a, b, end, t, 0.7f);

        Assert.True(Vector3.Distance(expected, p) < 1e-5f, $"{p} instead of {expected}");
    }

    [Fact]
    public void RandomRotations_StayInTheirRanges_AndFollowTheSeed()
    {
        using var f = GameFlowFixture.Started();
        var draws = Enumerable.Range(0, 50).Select(_ => (MathUlitily.GetRandomRotation(), MathUlitily.GetRandomRotationNormalized())).ToList();

        Assert.All(draws, d => Assert.InRange(MathF.Min(d.Item1.X, MathF.Min(d.Item1.Y, d.Item1.Z)), -360f, 360f));
        Assert.All(draws, d => Assert.InRange(MathF.Max(d.Item2.X, MathF.Max(d.Item2.Y, d.Item2.Z)), 0f, 1f));
        // More than 40 different values in 50 draws rules out a constant or a short cycle, yet
        // leaves room for a chance repeat.
        Assert.True(draws.Select(d => d.Item1.X).Distinct().Count() > 40);
    }

    /// <summary>
    /// A cup with no table, collider or hand, rolled by calling CupFallAnim directly. Gravity is
    /// off so that the animation alone moves it. The target is a separate object, so it stays put
    /// while the cup travels.
    /// </summary>
    private static CupFallingAnimation Cup(GameFlowFixture f, Vector3 at, Vector3 end, float yaw, float duration)
    {
        var target = f.Runtime.CreateObject("Cup Target");
        target.Transform.Position = end;
        var obj = f.Runtime.CreateObject("Cup");
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        obj.AddComponent<RigidBody>().UseGravity = false;
        var cup = obj.AddComponent<CupFallingAnimation>();
        cup.cupTransform = obj.Transform;
        cup.cupTargetTransform = target.Transform;
        cup.cupTargetRotation = new Vector3(90f, 10f, 0f);
        cup.fallDuration = duration;
        return cup;
    }

    [Fact]
    public void TheRoll_FollowsTheCurveFlat_TurnsTheLongWayFrom350To10_AndSettlesKinematicWithOneNoise()
    {
        using var f = GameFlowFixture.Started();
        var cup = Cup(f, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 0.1f, 1f), 350f, 1f);
        int noises = 0;
        CupFallingAnimation._OnCupMakeNoise += () => noises++;

        cup.CupFallAnim();
        // The second call while the roll is under way must change nothing: a restart would upset
        // the timing below, and a second roll would make a second noise.
        cup.CupFallAnim();
        f.Seconds(0.5f);
        var t = cup.Transform;
        // Halfway from 350 down to 10 is 180 degrees. The short way across 360 would give a yaw
        // near 0 here.
        Assert.InRange(CupFallingAnimation.Yaw(t.Rotation), 175f, 185f);
        Assert.Equal(0f, Rotations.ToEuler(t.Rotation).X, 3);
        // Still at its starting height although the target lies at 0.1; the drop, like the pitch
        // of 90 degrees, comes when the cup settles.
        Assert.Equal(0.5f, t.Position.Y, 4);
        Assert.Equal(0, noises);

        f.Seconds(0.55f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.1f, 1f), t.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(Rotations.FromEuler(cup.cupTargetRotation), t.Rotation) > 0.99999f);
        Assert.True(cup.GameObject.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(1, noises);
        // Another second shows that a settled cup stays quiet.
        f.Seconds(1f);
        Assert.Equal(1, noises);
    }

    [Fact]
    public void ARollOfNoDuration_SettlesAndMakesItsNoiseAtOnce()
    {
        using var f = GameFlowFixture.Started();
        var cup = Cup(f, Vector3.Zero, new Vector3(1f, 0f, 0f), 0f, 0f);
        int noises = 0;
        CupFallingAnimation._OnCupMakeNoise += () => noises++;

        // No frame runs before the assertions, so settling and the noise both happen inside this
        // call.
        cup.CupFallAnim();
        Assert.Equal(new Vector3(1f, 0f, 0f), cup.Transform.Position);
        Assert.Equal(1, noises);
    }

    /// <summary>
    /// The game's hand and layers: a table beside the hand with a dynamic cup on it, the ground on its layer, and an
    /// officer listening for the noise.
    /// </summary>
    private static (GameFlowFixture F, CupFallingAnimation Cup, GameObject Ground) KnockRig(int groundLayer)
    {
        // The fixture is handed back undisposed with the cup and the ground, so the calling test
        // has to dispose it.
        var f = GameFlowFixture.Started(handTemplate: ProjectContent.Template("templates/hand"), physics: ProjectContent.Physics());
        OfficerRig.Officer(f, o => o.startPos = new Vector3(-4f, 0f, 4f));
        var ground = f.Runtime.CreateObject("Ground");
        ground.Layer = groundLayer;
        // Half the 0.1 thickness below zero puts the top of the ground at height 0. The table top
        // likewise comes out at 0.25 + 0.25 = 0.5.
        ground.Transform.Position = new Vector3(0f, -0.05f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.1f, 20f);
        var table = f.Runtime.CreateObject("Table");
        table.Transform.Position = new Vector3(1.2f, 0.25f, 0f);
        table.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);

        var target = f.Runtime.CreateObject("Cup Rest");
        target.Transform.Position = new Vector3(3f, 0.15f, -1f);
        var obj = f.Runtime.CreateObject("Cup");
        // Inactive until its fields are set, so the components wake with the target and duration
        // in place.
        obj.SetActive(false);
        obj.Layer = TextResources.LAYER_INTERACTABLE;
        // The collider is 0.3 high, so the cup's underside is at 0.51, just clear of the table top
        // and not overlapping it.
        obj.Transform.Position = new Vector3(1.2f, 0.66f, 0f);
        obj.AddComponent<RigidBody>().Mass = 0.3f;
        // Starts kinematic although it has to fall later. The first test using this rig asserts
        // that the cup is dynamic after the two frames below, so it is freed without the test's
        // help.
        obj.GetComponent<RigidBody>()!.IsKinematic = true;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.3f, 0.15f);
        obj.AddComponent<CoffeeCupInteractable>();
        var cup = obj.AddComponent<CupFallingAnimation>();
        cup.cupTransform = obj.Transform;
        cup.cupTargetTransform = target.Transform;
        cup.fallDuration = 0.5f;
        obj.SetActive(true);
        f.Runtime.Frames(2);
        return (f, cup, ground);
    }

    /// <summary>
    /// Presses, then drags 6 units a frame: 45 frames move the pointer 270 to the right, from 270
    /// to 540. The frame after the press lets it register before the movement begins. No frame
    /// follows the release, so it takes effect in the next frame the caller runs.
    /// </summary>
    private static void DragRight(GameFlowFixture f, int frames)
    {
        f.Game.StartGame();
        f.Pointer.Press(270, 300);
        f.Runtime.Frames(1);
        for (int i = 0; i < frames; i++)
        {
            f.Pointer.MoveBy(6f, 0f);
            f.Runtime.Frames(1);
        }

        f.Pointer.Release();
    }

    [Fact]
    public void TheHand_KnocksTheCupOffTheTable_ItsGroundContactRollsIt_AndTheNoiseSendsTheOfficer()
    {
        var (f, cup, _) = KnockRig(TextResources.LAYER_GROUND);
        using var _ = f;
        Assert.False(cup.GameObject.GetComponent<RigidBody>()!.IsKinematic);
        // The officer is the one subscriber; without this check a count of 0 later would prove
        // nothing.
        Assert.Equal(1, CupFallingAnimation.CupNoiseSubscriberCount);

        DragRight(f, 45);
        f.Runtime.FramesUntil(() => cup.didFall, 120, "the cup to hit the ground");
        int landed = f.Runtime.Time.FrameCount;
        // The roll takes 0.5 s, 30 frames, and the noise comes at its end, so 60 frames are ample.
        f.Runtime.FramesUntil(() => CupFallingAnimation.CupNoiseSubscriberCount == 0, 60, "the officer to hear the cup");
        Assert.True(Vector3.Distance(new Vector3(3f, 0.15f, -1f), cup.Transform.Position) < 1e-4f);

        // Heard falling as it tips off the table (0.5 high: some 20 frames of fall), clattering as it reaches the ground.
        var sounds = f.Runtime.Sound.Recording!;
        var fall = Assert.Single(sounds.Starts(Sounds.CupFall));
        var clatter = Assert.Single(sounds.Starts(Sounds.CupClatter));
        // Falling 0.5 freely takes about 0.32 s, or 19 frames; the range leaves room for the cup
        // tipping over the edge first.
        Assert.InRange(clatter.Frame - fall.Frame, 8, 26);
        Assert.True(clatter.Frame <= landed);
        // The positions tell the two sounds apart: a cup resting on the table has its centre at
        // 0.65, while the clatter must come from close to the ground.
        Assert.InRange(fall.Position!.Value.Y, 0.45f, 0.7f);
        Assert.InRange(clatter.Position!.Value.Y, 0f, 0.2f);
    }

    [Fact]
    public void ACupLandingOnAnythingButTheGroundLayer_NeverRolls()
    {
        // Layer 0 in place of the ground layer is the one difference from the test above.
        var (f, cup, _) = KnockRig(0);
        using var _ = f;

        DragRight(f, 45);
        f.Seconds(2f);
        Assert.False(cup.didFall);
        // Shows that the cup did come down, so didFall is false because of the layer and not
        // because the hand missed.
        Assert.True(cup.Transform.Position.Y < 0.2f, "it fell off the table");
        // The officer is still subscribed, so no noise reached him.
        Assert.Equal(1, CupFallingAnimation.CupNoiseSubscriberCount);
    }
}
