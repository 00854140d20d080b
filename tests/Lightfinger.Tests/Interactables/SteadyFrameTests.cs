/*
 * Guards the steady state of a running level: with a key and a keyhole both glowing near the hand,
 * a quiet round of 100 frames must allocate nothing.
 */
using System.Numerics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

public sealed class SteadyFrameTests
{
    [Fact]
    public void ItemsGlowingNearTheHand_AllocateNothingPerFrame()
    {
        using var f = GameFlowFixture.Started();
        var pool = ItemRig.AddNearFxPool(f, perType: 3);
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 1.5f));
        var hole = ItemRig.Keyhole(f, new Vector3(1f, 0f, 1f), new Vector3(0f, 0f, -4f));
        hole.InitPlayerKey(f.Hand.movingTargetTransform!);
        f.Game.StartGame();
        // Past the start's one-off work (the objective text shown and hidden again).
        f.Seconds(4f);
        // Both glows must be up, or the measurement would miss the work it is about.
        Assert.Equal(2, ItemRig.Shown(pool));

        Assert.Equal(0, Allocations.QuietestRound(() => f.Runtime.Frames(100)));
        Assert.False(key.isStolen);
    }
}
