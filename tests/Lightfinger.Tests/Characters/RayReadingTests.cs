/*
 * Checks how an officer's vision ray shows its state to the player: the gap to its cone, the
 * warning outline on the hand, its opacity and its footprint on the hand's plane. The first two
 * tests call the cone distance directly with plain vectors. The rest run a started game fixture
 * with one officer, move the hand or change the officer, step frames and read the outline, the
 * ray's material or its footprint. Watched() wires the outline and its warning component onto the
 * hand before play begins, so each test that uses it must call StartGame itself.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;
using static Lightfinger.Tests.Characters.OfficerRig;

namespace Lightfinger.Tests.Characters;

/// <summary>How a ray reads: the hand's outline warms as a ray that can catch it nears, and a ray that can no longer catch fades.</summary>
public sealed class RayReadingTests
{
    /// <summary>
    /// The gap beside the cone is measured square to the slanted side, also level with the base:
    /// 1.5 up is 1 out from the rim's 0.5, and 1 times cos 14 degrees is 0.97, where the straight
    /// line to the rim would be 1.
    /// </summary>
    [Theory]
    // A 2 long cone with a base 1 across, looking along +z from the origin.
    [InlineData(0f, 0f, 1f, 0f)] // on the axis, inside
    [InlineData(0.4f, 0f, 1.9f, 0f)] // near the rim, inside
    [InlineData(0f, 0f, 3f, 1f)] // beyond the tip on the axis
    [InlineData(0f, 0f, -0.5f, 0.5f)] // behind the eye
    [InlineData(0f, 1.5f, 2f, 0.97f)] // beside the base, square to the side
    [InlineData(0f, 0.5f, 1f, 0.243f)] // beside the middle: 0.25 out, square to a side leaning 14 degrees
    public void TheDistanceToTheCone_IsZeroInside_AndTheGapToItsSideOrEndOutside(float x, float y, float z, float expected)
    {
        float d = VisionTrigger.ConeDistance(new Vector3(x, y, z), Quaternion.Identity, new Vector3(1f, 1f, 2f));

        Assert.Equal(expected, d, 0.01f);
    }

    [Fact]
    public void TheDistance_FollowsTheRaysTurn()
    {
        // A quarter turn about y lays the cone along +x, so a point 1 along x is now on the axis,
        // and a point 1 along z is beside the eye, 1 out and square to the side: 1 x 0.97.
        var turned = Rotations.FromEuler(new Vector3(0f, 90f, 0f));

        Assert.Equal(0f, VisionTrigger.ConeDistance(new Vector3(1f, 0f, 0f), turned, new Vector3(1f, 1f, 2f)), 0.001f);
        Assert.Equal(0.97f, VisionTrigger.ConeDistance(new Vector3(0f, 0f, 1f), turned, new Vector3(1f, 1f, 2f)), 0.01f);
    }

    private static (GameFlowFixture F, Outline Outline, HandDangerOutline Warning, VisionTrigger Ray) Watched()
    {
        var f = GameFlowFixture.Started();
        // The smallest vision scale and the current scale are both 2, so the cone has its full
        // size from the first frame and the distances in the tests hold.
        var officer = Officer(f, o => { o.blinkingRate = 10f; o.minVisionScale = new Vector3(2f); });
        officer.visionRayTr!.LocalScale = new Vector3(2f);
        var hand = f.Hand.GameObject;
        var outline = hand.CreateChild("Outlined").AddComponent<Outline>();
        outline.Enabled = false;
        var warning = hand.AddComponent<HandDangerOutline>();
        warning.outline = outline;
        warning.catchPoint = f.Hand.movingTargetTransform;
        // One frame runs with the outline and catch point already set, before a test moves
        // anything.
        f.Runtime.Frames(1);
        return (f, outline, warning, officer.visionRayTr.GameObject.GetComponent<VisionTrigger>()!);
    }

    [Fact]
    public void TheHandsOutline_ShowsAndWarms_AsTheRayNears_AndHidesFarFromIt()
    {
        var (f, outline, warning, _) = Watched();
        using var _ = f;
        f.Game.StartGame();
        // The cone is 2 long and 2 across at its base: its side passes 1 unit out from the eye's axis at the tip.
        var tip = EyeHeight + new Vector3(0f, 0f, 2f);

        // With the half-angle's cosine at 0.894, an offset of 3 is 2 out from the rim and about
        // 1.79 from the side, too far for a warning.
        ItemRig.MoveHand(f, tip + new Vector3(3f, 0f, 0f), 2);
        Assert.False(outline.Enabled);

        // 1 out from the rim, about 0.89 from the side: near enough to show. Colour and width are
        // kept for comparison with the closer position.
        ItemRig.MoveHand(f, tip + new Vector3(2f, 0f, 0f), 2);
        Assert.True(outline.Enabled);
        var far = (outline.Color, outline.Width);

        // 0.3 out from the rim, about 0.27 from the side: close, but not yet touching.
        ItemRig.MoveHand(f, tip + new Vector3(1.3f, 0f, 0f), 2);
        Assert.True(outline.Enabled);
        Assert.True(outline.Color.G < far.Color.G && outline.Width > far.Width, "Nearer the ray the outline is redder and wider.");
        // The danger stays below its full value because the hand has not been caught.
        Assert.InRange(warning.danger, 0.5f, 0.95f);
    }

    [Fact]
    public void ARayThatCanNoLongerCatch_WarnsOfNothing_AndFadesAway()
    {
        var (f, outline, _, ray) = Watched();
        using var _ = f;
        var renderer = ray.GameObject.GetComponent<MeshRenderer>()!;
        float opacity = renderer.Material.Color.A;
        f.Game.StartGame();
        // The hand stands where the outline shows, so its hiding below can only come from the
        // target being achieved, not from distance.
        ItemRig.MoveHand(f, EyeHeight + new Vector3(1.6f, 0f, 2f), 2);
        Assert.True(outline.Enabled);

        f.Level.AchivedTarget();
        f.Runtime.Frames(2);
        Assert.False(outline.Enabled);
        // After two frames the ray is dimmer than at the start but still visible, which tells a
        // fade from a sudden cut.
        Assert.InRange(renderer.Material.Color.A, 0.01f, opacity - 0.001f);
        f.Seconds(0.6f);
        Assert.Equal(0f, renderer.Material.Color.A);
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void TheRaysFootprint_LiesAtTheHandsHeight_AsDeepAsItsCatchingSphere_AndGoesWithTheHand()
    {
        using var f = GameFlowFixture.Started();
        var target = f.Hand.movingTargetTransform!;
        // The height and scale are set before the officer exists, so the footprint takes them up
        // in its first frame. The game is not started here: the footprint shows without it.
        target.Position = new Vector3(0f, 0.6f, -2f);
        target.LocalScale = new Vector3(1.5f);
        var ray = Officer(f).visionRayTr!.GameObject;
        f.Runtime.Frames(1);

        var footprint = ray.GetComponent<ConeFootprint>()!;
        Assert.True(footprint.Shows);
        Assert.Equal(0.6f, footprint.Height, 4);
        // The test hand's trigger sphere has a radius of 0.2, and its transform's scale of 1.5
        // makes that 0.3.
        Assert.Equal(0.2f * 1.5f, footprint.Reach, 4);

        // Without a hand there is no height to draw at, so the footprint must hide rather than
        // keep its last place.
        f.Runtime.Destroy(target.GameObject);
        f.Runtime.Frames(2);
        Assert.False(footprint.Shows);
    }

    [Fact]
    public void ADozingOfficersRay_IsAFaintGhost_ThatBrightensAsANudgeOpensHisEyes()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => { o.canSleep = true; o.blinkingRate = 0.1f; o.blinkSpeed = 10f; });
        var renderer = officer.visionRayTr!.GameObject.GetComponent<MeshRenderer>()!;
        // The awake opacity is read before he dozes, since both checks below are fractions of it.
        float opacity = renderer.Material.Color.A;
        f.Game.StartGame();
        officer.GoToSleep();
        f.Seconds(4f);
        // Asleep, the ray keeps 0.3 of its opacity instead of vanishing.
        Assert.Equal(opacity * 0.3f, renderer.Material.Color.A, 0.001f);

        officer.NudgeOfficer(0.6f);
        f.Seconds(0.3f);
        // Half the full opacity lies clearly above the ghost's 0.3, so passing it means the ray is
        // really brightening.
        Assert.True(renderer.Material.Color.A > opacity * 0.5f, $"The nudged officer's ray shows {renderer.Material.Color.A} of {opacity}.");
        Assert.True(renderer.Enabled);
    }
}
