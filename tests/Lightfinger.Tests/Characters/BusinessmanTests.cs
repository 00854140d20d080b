/*
 * Tests CharacterController_SC4 in a running game: when he looks around, and what he does when the
 * level is lost or won. Businessman builds him on the fixture's runtime, with or without a bag,
 * and the tests then drive him through StartGame, the bag's OnBagFinishOpening and LevelFinished.
 * Results are read from the animator's triggers, the bag's outlines, the effect and the fixture's
 * hand. Delays are checked from both sides, just before and just after they are due.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Animation;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

public sealed class BusinessmanTests
{
    private static readonly Vector3 HandleAt = new(1f, 0.6f, 3f);

    /// <summary>The businessman with his animator, a hidden effect, and (unless left out) his bag as a child.</summary>
    private static (CharacterController_SC4 Man, Animator Animator) Businessman(GameFlowFixture f, bool withBag = true)
    {
        var obj = f.Runtime.CreateObject("Businessman");
        // Kept inactive while it is put together, so his components wake with the effect already
        // assigned. The bag comes after activation but before the first frame, and by the end of
        // that frame man and bag refer to each other, as the first test asserts.
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        var man = obj.AddComponent<CharacterController_SC4>();
        man.wtfEffect = obj.CreateChild("Wtf");
        man.wtfEffect.SetActive(false);
        obj.SetActive(true);
        if (withBag)
        {
            man.bg = LootRig.BagWithHandle(f, HandleAt, obj).BagController;
        }

        f.Runtime.Frames(1);
        return (man, animator);
    }

    private static bool LooksAround(Animator animator) => animator.IsTriggerSet(TextResources.BUSSGUY_CHECK_AROUND_ANIM);

    [Fact]
    public void ABagOpenedSoonAfterTheStart_GivesTwoLookArounds_EachTwoSecondsAfterItsCause()
    {
        using var f = GameFlowFixture.Started();
        var (man, animator) = Businessman(f);
        Assert.Same(animator, man.animator);
        Assert.Same(man, man.bg!.ch);

        f.Game.StartGame();
        // The looks are due at 2 s, two after the start, and at 3 s, two after the bag opened at 1
        // s. The checks fall at 1.9, 2.05, 2.85 and 3.0 s, so the second cause must neither
        // replace nor delay the first.
        f.Seconds(1f);
        man.bg.OnBagFinishOpening();
        f.Seconds(0.9f);
        Assert.False(LooksAround(animator));
        f.Seconds(0.15f);
        Assert.True(LooksAround(animator));

        // A trigger stays set until it is used or reset, so it is cleared here to let the second
        // look be told from the first.
        animator.ResetTrigger(TextResources.BUSSGUY_CHECK_AROUND_ANIM);
        f.Seconds(0.8f);
        Assert.False(LooksAround(animator));
        f.Seconds(0.15f);
        Assert.True(LooksAround(animator));
    }

    [Fact]
    public void ALoss_SwitchesTheBagsHighlightsOff_MakesHimAngryAtOnce_AndCuffsTheHandHalfASecondLater()
    {
        using var f = GameFlowFixture.Started();
        var (man, animator) = Businessman(f);
        f.Game.StartGame();
        // Switched on by hand, so that finding it off after the loss means something.
        man.bg!.phoneOtilne!.Enabled = true;
        // The level cuffs a lost hand on its own, later here: the cuffs at half a second are his catch's.
        f.Level.handcuffDelay = 5f;
        f.Runtime.Frames(1);

        f.Levels.LevelFinished(false);

        // No frame has run since the loss, so the outlines and the anger are handled within the
        // LevelFinished call itself.
        Assert.False(man.bg.holderOutline!.Enabled);
        Assert.False(man.bg.phoneOtilne.Enabled);
        Assert.True(animator.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
        f.Seconds(0.45f);
        Assert.False(f.Hand.handcuffingHand!.ActiveSelf);
        f.Seconds(0.1f);
        Assert.True(f.Hand.handcuffingHand.ActiveSelf);
        Assert.True(man.wtfEffect!.ActiveSelf);
    }

    [Fact]
    public void ALossWithoutHisBag_StillMakesHimAngry_AndCuffsTheHand()
    {
        using var f = GameFlowFixture.Started();
        // With no bag his bg stays null, and the loss has to pass over the highlights and still
        // reach the anger and the cuffs.
        var (_, animator) = Businessman(f, withBag: false);
        f.Game.StartGame();
        f.Runtime.Frames(1);

        f.Levels.LevelFinished(false);
        f.Seconds(0.55f);

        Assert.True(animator.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
        Assert.True(f.Hand.handcuffingHand!.ActiveSelf);
    }

    [Fact]
    public void AWin_LeavesHimBe_NoAnger_NoCuffs_HighlightsAsTheyWere()
    {
        using var f = GameFlowFixture.Started();
        var (man, animator) = Businessman(f);
        f.Game.StartGame();
        f.Runtime.Frames(1);

        f.Levels.LevelFinished(true);
        // Twice the half second that the cuffs take after a loss, so cuffs wrongly started by a
        // win would have shown by now.
        f.Seconds(1f);

        Assert.False(animator.IsTriggerSet(TextResources.PROPOSINGMAN_ANGRY_ANIM));
        Assert.False(f.Hand.handcuffingHand!.ActiveSelf);
        Assert.False(man.wtfEffect!.ActiveSelf);
        Assert.True(man.bg!.holderOutline!.Enabled);
    }
}
