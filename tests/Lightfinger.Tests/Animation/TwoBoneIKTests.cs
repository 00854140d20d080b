/*
 * Checks the two-bone solver on plain vectors, without game objects. Solve passes a fixed,
 * slightly bent arm to TwoBoneIK.Solve, turns both bones by the returned rotations and asserts
 * that the rebuilt tip agrees with the reported one, so the tests that go through it check this
 * too. Two tests call the solver directly, one for its exact output at weight 0 and one for a
 * perfectly straight arm.
 */
using System.Numerics;
using Lightfinger.Platform.Animation;

namespace Lightfinger.Tests.Animation;

public sealed class TwoBoneIKTests
{
    // An arm: shoulder at the origin, elbow 1 down, wrist 1 further down, bent slightly forward (+Z).
    private static readonly Vector3 Root = Vector3.Zero;
    /// <summary>
    /// With this bend each bone is about 1.005 long, which gives a reach of about 2.01.
    /// </summary>
    private static readonly Vector3 Mid = new(0, -1, 0.1f);
    private static readonly Vector3 Tip = new(0, -2, 0);

    private static (Vector3 Tip, Vector3 Mid) Solve(Vector3 goal, float weight = 1f, Vector3? hint = null)
    {
        // Both bones start with identity rotations, so the returned rotations can be applied
        // straight to the resting bone vectors.
        TwoBoneIK.Solve(Root, Mid, Tip, Quaternion.Identity, Quaternion.Identity, goal, hint, weight, out var rootRotation, out var midRotation, out var tip);

        // Rebuild the chain from the returned rotations, as transforms would: both bones keep their lengths.
        var mid = Root + Vector3.Transform(Mid - Root, rootRotation);
        var rebuiltTip = mid + Vector3.Transform(Tip - Mid, midRotation);
        Assert.True(Vector3.Distance(rebuiltTip, tip) < 1e-4f, $"rotations put the tip at {rebuiltTip}, the solver says {tip}");
        return (tip, mid);
    }

    /// <summary>
    /// The goals lie between about 0.45 and 1.41 from the shoulder, inside the reach of 2.01.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(-1.2f, -0.3f, 0.4f)]
    [InlineData(0f, -0.4f, 0.2f)]
    public void ReachableGoal_IsReachedWithin1e3(float x, float y, float z)
    {
        var goal = new Vector3(x, y, z);
        var (tip, _) = Solve(goal);
        Assert.True(Vector3.Distance(tip, goal) < 1e-3f, $"tip {tip} misses {goal}");
    }

    [Fact]
    public void UnreachableGoal_StraightensTheLimbTowardsIt()
    {
        // This goal is 5 away, more than twice the reach, so the limb can only point at it at full
        // length.
        var goal = new Vector3(3, 4, 0);
        var (tip, mid) = Solve(goal);
        var toGoal = Vector3.Normalize(goal - Root);
        Assert.True(Vector3.Dot(Vector3.Normalize(tip - Root), toGoal) > 0.99999f);
        Assert.True(Vector3.Dot(Vector3.Normalize(mid - Root), toGoal) > 0.999f);
        Assert.Equal(Mid.Length() + (Tip - Mid).Length(), tip.Length(), 3);
    }

    [Fact]
    public void WeightHalf_PutsTheTipHalfWayFromItsPoseToTheGoal()
    {
        var goal = new Vector3(1, -1, 0);
        var (tip, _) = Solve(goal, 0.5f);
        Assert.True(Vector3.Distance(tip, Vector3.Lerp(Tip, goal, 0.5f)) < 1e-3f, $"tip {tip}");
    }

    [Fact]
    public void WeightZero_LeavesThePose()
    {
        TwoBoneIK.Solve(Root, Mid, Tip, Quaternion.Identity, Quaternion.Identity, new Vector3(1, 0, 0), null, 0f, out var r, out var m, out var tip);
        // Compared without a tolerance: at weight 0 the inputs must come back unchanged.
        Assert.Equal(Quaternion.Identity, r);
        Assert.Equal(Quaternion.Identity, m);
        Assert.Equal(Tip, tip);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Hint_ChoosesTheSideTheElbowBendsTo(float side)
    {
        // With the wrist 1.2 from the shoulder and bones of 1.005, the elbow stands about 0.8 off
        // the line between them, well clear of the 0.5 asked for below.
        var (tip, mid) = Solve(new Vector3(0, -1.2f, 0), 1f, new Vector3(side * 5, -1, 0));
        Assert.True(Vector3.Distance(tip, new Vector3(0, -1.2f, 0)) < 1e-3f);
        Assert.True(mid.X * side > 0.5f, $"elbow at {mid}");
    }

    [Fact]
    public void StraightLimb_WithoutAHint_StillBendsToAReachableGoal()
    {
        // Shoulder, elbow and wrist lie on one line, which defines no plane to bend in, so the
        // solver has to find one itself. The goal is only 1 away, so the limb must fold.
        TwoBoneIK.Solve(Root, new Vector3(0, -1, 0), new Vector3(0, -2, 0), Quaternion.Identity, Quaternion.Identity,
            new Vector3(0, -1, 0), null, 1f, out _, out _, out var tip);
        Assert.True(Vector3.Distance(tip, new Vector3(0, -1, 0)) < 1e-3f, $"tip {tip}");
    }
}
