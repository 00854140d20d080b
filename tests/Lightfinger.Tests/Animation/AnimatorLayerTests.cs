/*
 * Checks how an upper animator layer combines with the base layer, using a controller whose base
 * walks and whose second layer poses the arm. Create swaps that controller and an extra PickUp
 * clip into AnimationFixture, and the tests start PickUp on layer 1 with Animator.Play. They then
 * compare the arm's angle and the body's position with what mask, weight and state should give.
 */
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Animation;

public sealed class AnimatorLayerTests
{
    // The base layer walks the body; the upper layer waves the arm, and its clip also tries to move the
    // body, which its mask ("Body/Arm") keeps out.
    private const string Layered = """
        {
          "kind": "controller",
          "parameters": [ { "name": "Walk", "type": "trigger" }, { "name": "Sleeping", "type": "bool" }, { "name": "speed", "type": "float", "default": 1 } ],
          "layers": [
            { "states": [ { "name": "Walk", "clip": "animations/puppet/walk" } ] },
            { "name": "Upper", "mask": ["Body/Arm"], "weight": 1,
              "states": [ { "name": "Empty" }, { "name": "PickUp", "clip": "animations/puppet/pickup" } ],
              "transitions": [ { "from": "PickUp", "to": "Empty", "exitTime": 1 } ] }
          ]
        }
        """;

    /// <summary>
    /// The angle is 80 from start to end, so the arm checks do not depend on the play position. A
    /// body at Y 9 would mean that the mask let the second track through.
    /// </summary>
    private const string PickUp = """
        { "kind": "clip", "length": 1,
          "tracks": [ { "path": "Body/Arm", "property": "rotation", "keys": [[0, [0, 0, 80]], [1, [0, 0, 80]]] },
                      { "path": "Body", "property": "position", "keys": [[0, [0, 9, 0]]] } ] }
        """;

    private static AnimationFixture Create() => AnimationFixture.Create(
        ("animations/puppet.json", Layered), ("animations/puppet/pickup.json", PickUp));

    [Fact]
    public void OverrideLayer_AnimatesOnlyTheBonesOfItsMask_WhileTheBaseLayerGoesOn()
    {
        var f = Create();
        f.Animator.Play("PickUp", 1, 0f);
        f.Runtime.Frames(30);
        Assert.Equal(80f, f.Arm.LocalEulerAngles.Z, 2);
        // 30 frames are half of the 1 s walk, so the base layer has kept its own time.
        Assert.Equal(0.5f, f.Body.LocalPosition.X, 3);
        Assert.Equal(0f, f.Body.LocalPosition.Y, 4);
        Assert.Equal("Walk", f.Animator.CurrentState);
        Assert.Equal("PickUp", f.Animator.GetCurrentStateInfo(1).Name);
    }

    [Fact]
    public void LayerWeight_BlendsTheOverrideWithTheLayersBelow()
    {
        var f = Create();
        f.Animator.SetLayerWeight(1, 0.5f);
        f.Animator.Play("PickUp", 1, 0f);
        f.Runtime.Frames(1);
        // The base leaves the arm at 0, so weight 0.5 gives half of 80.
        Assert.Equal(40f, f.Arm.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void OverrideLayer_EndingInAnEmptyState_GivesTheBonesBackToTheBase()
    {
        var f = Create();
        f.Animator.Play("PickUp", 1, 0f);
        // PickUp lasts 60 frames, so its exit at time 1 is due by the 61st.
        f.Runtime.Frames(61);
        Assert.Equal("Empty", f.Animator.GetCurrentStateInfo(1).Name);
        f.Runtime.Frames(1);
        Assert.Equal(0f, f.Arm.LocalEulerAngles.Z, 3);
    }
}
