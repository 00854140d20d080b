using System.Numerics;
using Lightfinger.Game.Interactables;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

/// <summary>
/// A key or ring taken by the real hand stays where it hangs on the finger whatever the frame rate: frames that run
/// two or three physics steps once left it a step of the hand's travel behind each time the hand moved on from a still
/// step (pushing at the edge of the level's box does that every frame), until it hung far off the finger for good.
/// </summary>
public sealed class HeldItemFrameRateTests
{
    private const float DragSeconds = 2f;
    private const float HoldSeconds = 1f;
    private const float StrokesSeconds = 2.4f;

    public static TheoryData<string, string, int> Cases()
    {
        var cases = new TheoryData<string, string, int>();
        foreach (var (level, item) in new[] { ("levels/level_sleeper", "Key"), ("levels/level_proposal", "Ring") })
        {
            foreach (int fps in new[] { 120, 60, 30, 24, 20 })
            {
                cases.Add(level, item, fps);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStolenItem_StaysAtItsAttachmentOffset_CarriedAndPushedAtTheBoxsEdge(string level, string itemName, int fps)
    {
        // Two targets, so the ring's own count does not end the level under the hand.
        using var f = GameFlowFixture.Started(
            configureLevel: (c, _) => c.targetCount = 2, handTemplate: ProjectContent.Template("templates/hand"), physics: ProjectContent.Physics());
        f.Game.StartGame();
        f.Runtime.Frames(1);
        var pivot = f.Hand.indexFingerAttachmentPivot!;
        var item = ShippedItem(f, level, itemName, pivot.Position + new Vector3(0f, 0f, 1.5f));
        f.Runtime.Frames(5);

        // The hand's top speed, as a real pointer gives it: the same travel a second whatever the frame rate.
        float dt = 1f / fps;
        f.Pointer.Press(270, 300);
        f.Runtime.Frame(dt);
        float worst = 0f;
        bool reachedEdge = false;
        int worstFrame = -1;
        // Up past the item to the box's far edge and on against it; then back in short strokes, each from a standstill.
        for (int frame = 0; frame < (DragSeconds + HoldSeconds + StrokesSeconds) * fps; frame++)
        {
            float t = (float)frame / fps;
            if (t < DragSeconds)
            {
                f.Pointer.MoveBy(0f, 6f * 60f / fps);
            }
            else if (t >= DragSeconds + HoldSeconds && (t - DragSeconds - HoldSeconds) % 0.8f < 0.3f)
            {
                f.Pointer.MoveBy(-3f * 60f / fps, -3f * 60f / fps);
            }

            f.Runtime.Frame(dt);
            if (frame == (int)((DragSeconds + HoldSeconds) * fps) - 1)
            {
                reachedEdge = f.Hand.movingTargetTransform!.Position.Z >= f.Hand.moveBoundaries.zMax - 0.01f;
            }

            if (item.isStolen)
            {
                float off = Vector3.Distance(item.Transform.Position, pivot.TransformPoint(item.attachmentOffset));
                if (off > worst)
                {
                    (worst, worstFrame) = (off, frame);
                }
            }
        }

        Assert.True(item.isStolen, $"the hand never took the {itemName}");
        Assert.Same(pivot, item.Transform.Parent);
        Assert.True(reachedEdge, "the hand stopped short of the box's edge");
        Assert.True(worst < 1e-3f, $"at {fps} fps the {itemName} hung {worst:0.000} m off its place on the finger (frame {worstFrame})");
    }

    // The item as the level lays it out (its body, trigger and attachment), moved to where the hand will pass.
    private static KeyInteractableObject ShippedItem(GameFlowFixture f, string level, string name, Vector3 at)
    {
        var items = new List<KeyInteractableObject>();
        ProjectContent.Template(level).GetComponentsInChildren(items, includeInactive: true);
        var template = items.Single(k => k.GameObject.Name == name).GameObject;
        template.Transform.SetParent(null, worldPositionStays: false);
        template.Transform.LocalPosition = at;
        return f.Runtime.Instantiate(template).GetComponent<KeyInteractableObject>()!;
    }
}
