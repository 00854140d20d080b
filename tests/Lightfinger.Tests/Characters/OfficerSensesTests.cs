/*
 * Checks the officer's eyes, vision ray and sleep, which are tied together: his alertness sets how
 * far the eyelids open and how large the ray grows. Asleep builds the usual sleeper and takes him
 * through dozing off, and the tests then nudge him, move the hand or finish the level. A nudge
 * adds alertness, a near hand adds more while his alert window lasts, and at 0.8, or when he sees
 * the hand, he wakes and the level is lost. Most waits are set just before or just after a moment
 * worked out from the rates given to him, at 60 frames a second, so changing a rate means working
 * out the waits again.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Support;
using static Lightfinger.Tests.Characters.OfficerRig;

namespace Lightfinger.Tests.Characters;

public sealed class OfficerSensesTests
{
    /// <summary>
    /// Behind him and ten times the spot distance away, so the hand neither gets seen nor adds
    /// alertness.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 1f, -20f);

    [Fact]
    public void Blinking_ClosesAndOpensTheEyes_AndGrowsTheVisionRayToFullSize()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => { o.blinkingRate = 1f; o.blinkSpeed = 4f; o.eyesShutTime = 0.2f; });
        var weights = new List<float>();
        // One cycle is 1 s open, 0.25 s closing, 0.2 s shut and 0.25 s opening, or about 102
        // frames. 240 frames hold two whole blinks and end in the rest before the third, with the
        // ray at full size.
        for (int i = 0; i < 240; i++)
        {
            f.Runtime.Frames(1);
            weights.Add(EyeWeight(officer));
        }

        // Each search starts at the index the last one found, so the five indices mark successive
        // phases. At a blink speed of 4 the lids need a quarter second, 15 frames, each way, and
        // the next rest is counted from the moment the eyes are open again.
        int firstClosing = weights.FindIndex(w => w > 0f);
        int shut = weights.FindIndex(w => w == 100f);
        int opening = weights.FindIndex(shut, w => w < 100f);
        int open = weights.FindIndex(opening, w => w == 0f);
        int secondBlink = weights.FindIndex(open, w => w > 0f);
        Assert.InRange(firstClosing, 59, 62);
        Assert.InRange(shut - firstClosing, 14, 16);
        Assert.InRange(opening - shut, 12, 14);
        Assert.InRange(open - opening, 14, 16);
        Assert.InRange(secondBlink - open, 59, 62);
        Assert.Equal(1f, officer.currentVisionT);
        Assert.Equal(officer.maxVisionScale, officer.visionRayTr!.LocalScale);
    }

    [Fact]
    public void VisionRay_MovesItsScaleAtMostVisionAnimSpeedPerSecond_TowardsTheVisionLevel()
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => { o.blinkingRate = 0.5f; o.visionAnimSpeed = 1.2f; });
        var ray = officer.visionRayTr!;
        f.Seconds(0.5f);
        var start = ray.LocalScale;
        f.Seconds(0.5f);

        // 1.2 per second for half a second is 0.6, measured as the length of the whole scale
        // vector and not for each axis.
        Assert.InRange(Vector3.Distance(start, ray.LocalScale), 0.55f, 0.65f);
        // A level below 0 ends at the smallest scale and goes no further. From largest to smallest
        // is a distance of about 3.12, which takes 2.6 s at this speed, so 3 s is enough.
        officer.currentVisionT = -3f;
        f.Seconds(3f);
        Assert.Equal(officer.minVisionScale, ray.LocalScale);
    }

    /// <summary>An officer put to sleep by the level's start, his eyes shut after 2 + 0.5 + 0.5 seconds, the hand far away.</summary>
    private static (PoliceOfficerController Officer, EffectsManager Effects) Asleep(GameFlowFixture f, bool waitForSleep = true)
    {
        var effects = Effects(f);
        var officer = Officer(f, o => { o.canSleep = true; o.blinkingRate = 0.5f; o.blinkSpeed = 2f; o.sleepingFXRate = 0.4f; });
        f.Level.policeOfficerController = officer;
        ItemRig.MoveHand(f, Far);
        f.Game.StartGame();
        if (waitForSleep)
        {
            // The eyes are shut 3 s after the start; the extra 0.1 s puts the test just past it,
            // before the first Zzz at about 3.4 s.
            f.Seconds(3.1f);
        }

        return (officer, effects);
    }

    [Fact]
    public void ADoze_PassesThroughTheNamedStates_AsItsEventsComeIn()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _) = Asleep(f, waitForSleep: false);
        var seen = new List<OfficerState> { officer.State };
        // Looks at the state after each single frame and keeps only changes, so a state that lasts
        // a few frames is still caught and one that lasts long is listed once.
        void Frames(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                f.Runtime.Frames(1);
                if (seen[^1] != officer.State)
                {
                    seen.Add(officer.State);
                }
            }
        }

        Frames(3.1f);
        officer.NudgeOfficer(0.2f);
        Frames(1.5f);
        officer.NudgeOfficer(0.2f);
        Frames(0.5f);
        officer.NudgeOfficer(0.8f);
        Frames(0.1f);
        officer.AngryScenario();
        seen.Add(officer.State);

        // Fast asleep, alerted within his window, cooling once it is spent; nudged again later he only cools; woken; angry.
        Assert.Equal(
            [OfficerState.DozingOff, OfficerState.Snoring, OfficerState.Stirring, OfficerState.Settling,
             OfficerState.Snoring, OfficerState.Settling, OfficerState.Snoring, OfficerState.Woken, OfficerState.Angry],
            seen);
    }

    [Fact]
    public void GoingToSleep_SetsSleeping_ClosesTheEyes_ShrinksTheRay_AndRaisesZzz()
    {
        using var f = GameFlowFixture.Started();
        var (officer, effects) = Asleep(f, waitForSleep: false);
        Assert.True(officer.isAsleep);
        // He counts as asleep from the start of the game, but the sleeping pose waits for the 2 s
        // doze delay: not yet at 1.9 s, set by 2.1 s.
        f.Seconds(1.9f);
        Assert.False(officer.policeCharAnimator!.GetBool(TextResources.POLICE_SLEEPING_ANIM));
        f.Seconds(0.2f);
        Assert.True(officer.policeCharAnimator.GetBool(TextResources.POLICE_SLEEPING_ANIM));

        f.Seconds(1f);
        Assert.Equal(100f, EyeWeight(officer));
        Assert.True(officer.currentVisionT <= 0f);
        Assert.Equal(0, Shown(effects, EffectType.SleepingZZZ));
        // 3.6 s after the start lies between the first Zzz, 0.4 s after the eyes shut, and the
        // second at about 3.8 s, so exactly one is shown.
        f.Seconds(0.5f);
        Assert.Equal(1, Shown(effects, EffectType.SleepingZZZ));
        Assert.Equal(GameState.Started, f.Game.gameState);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    public void ASleeper_KeepsHisFullLook_UntilHisDozeDelayIsOver_ThenItShrinksAway(float delay)
    {
        using var f = GameFlowFixture.Started();
        var officer = Officer(f, o => { o.canSleep = true; o.blinkingRate = 0.5f; o.blinkSpeed = 2f; o.fallAsleepDelay = delay; });
        f.Level.policeOfficerController = officer;
        ItemRig.MoveHand(f, Far);
        f.Seconds(1f); // his first blink opens the look, as in the count-down before play
        f.Game.StartGame();

        // The look must still be full 0.1 s before the delay ends, even for the 8 s row, so the
        // delay holds it open and not the blinking. By the last check 1.2 s have passed since the
        // delay, more than the 1 s his eyes need to shut.
        f.Seconds(delay - 0.1f);
        Assert.False(officer.policeCharAnimator!.GetBool(TextResources.POLICE_SLEEPING_ANIM));
        Assert.Equal(1f, officer.currentVisionT);
        f.Seconds(0.2f);
        Assert.True(officer.policeCharAnimator.GetBool(TextResources.POLICE_SLEEPING_ANIM));
        f.Seconds(1.1f);
        Assert.True(officer.currentVisionT <= 0f);
    }

    /// <summary>
    /// The nudge gives 0.2 and each step adds 0.2: one step at 3 units, two at 2.6 and three at
    /// 2.2, which makes 0.8 and wakes him. At 1.99 he wakes with only 0.4, because there the hand
    /// is within sight and no further step is needed.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 0.4f, true)]
    [InlineData(2.6f, 0.6f, true)]
    [InlineData(2.2f, 0.8f, false)]
    [InlineData(1.99f, 0.4f, false)]
    [InlineData(2.0f, 0.8f, false)] // at the spot distance exactly he is not seen: the alert steps wake him
    [InlineData(2.02f, 0.8f, false)]
    public void ANudgedSleeper_TakesAlertSteps_AsTheHandNearsHim_AndWakesAt08(float distance, float alertness, bool sleepsOn)
    {
        using var f = GameFlowFixture.Started();
        var (officer, _) = Asleep(f);
        ItemRig.MoveHand(f, officer.visionRayTr!.Position + new Vector3(0f, 0f, distance));

        officer.NudgeOfficer(0.2f);
        // Five frames leave room for the three steps of the nearer rows and are far too short for
        // the alert window of a second or more to run out.
        f.Runtime.Frames(5);
        Assert.Equal(alertness, officer.alertValue, 4);
        Assert.Equal(sleepsOn, officer.isAsleep);
        if (sleepsOn)
        {
            // The eyes open by as much as he is alert: 0.4 gives a lid weight of 60, and 0.6 gives
            // 40.
            Assert.Equal(100f - (alertness * 100f), EyeWeight(officer), 3);
            Assert.Equal(alertness, officer.currentVisionT, 4);
        }
    }

    [Fact]
    public void EachAlertStep_LengthensTheAlertWindow_ByThreeTenthsOfASecond()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _) = Asleep(f);
        // At 3 units one alert step is taken (0.2 + 0.2): the window is 1.3 s instead of 1 s.
        ItemRig.MoveHand(f, officer.visionRayTr!.Position + new Vector3(0f, 0f, 3f));
        officer.NudgeOfficer(0.2f);

        // 1.2 s is past the plain 1 s window but inside the lengthened one, so the alertness still
        // holds. At 1.45 s it has cooled for 0.15 s at about 1 per second, from 0.4 to some 0.25.
        f.Seconds(1.2f);
        Assert.Equal(0.4f, officer.alertValue, 4);
        f.Seconds(0.25f);
        Assert.InRange(officer.alertValue, 0.2f, 0.3f);
        Assert.True(officer.isAsleep);
    }

    [Fact]
    public void AWokenSleeper_CuffsTheHand_Laughs_OpensHisEyes_AndLosesTheLevel_HisZzzGone()
    {
        using var f = GameFlowFixture.Started();
        var (officer, effects) = Asleep(f);
        f.Seconds(1f);
        Assert.True(Shown(effects, EffectType.SleepingZZZ) > 0);
        // 0.8 is enough to wake him in one nudge, with the hand still far away.
        officer.NudgeOfficer(0.8f);
        f.Runtime.Frames(2);
        Assert.Equal(0, Shown(effects, EffectType.SleepingZZZ));

        Assert.True(f.Hand.handcuffingHand!.ActiveSelf);
        Assert.True(officer.policeCharAnimator!.GetBool(TextResources.POLICE_WIN_ANIM));
        Assert.Equal(1, Shown(effects, EffectType.LaughingFail));
        Assert.Equal(GameState.Started, f.Game.gameState);
        // The level is lost only once his eyes are open, which takes 0.5 s at a blink speed of 2;
        // two frames after the nudge the game was still going on.
        f.Seconds(0.55f);
        Assert.Equal(0f, EyeWeight(officer));
        Assert.Equal(GameState.GameOver, f.Game.gameState);
        f.Seconds(4.5f);
        // Five laughs at once is more than the rig's effectPerType of 2, so that number does not
        // limit how many can be shown.
        Assert.Equal(5, Shown(effects, EffectType.LaughingFail));
    }

    [Fact]
    public void WokenWhileFallingAsleep_HeStillClosesHisEyes_ThenWakesAtOnce()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _) = Asleep(f, waitForSleep: false);
        f.Seconds(1f);
        // The flag is cleared half way through the 2 s doze delay. The falling asleep already
        // under way does not stop for it: the sleeping pose comes at 2 s, the eyes shut at 3 s,
        // and only then does he wake.
        officer.isAsleep = false;

        f.Seconds(1.2f);
        Assert.True(officer.policeCharAnimator!.GetBool(TextResources.POLICE_SLEEPING_ANIM));
        Assert.False(officer.policeCharAnimator.GetBool(TextResources.POLICE_WIN_ANIM));
        f.Seconds(0.9f);
        Assert.True(officer.policeCharAnimator.GetBool(TextResources.POLICE_WIN_ANIM));
        f.Seconds(0.6f);
        Assert.Equal(GameState.GameOver, f.Game.gameState);
    }

    [Fact]
    public void ASecondNudge_AfterTheAlertWindowIsSpent_OpensTheEyesPartly_AndCoolsWithoutWatchingTheHand()
    {
        using var f = GameFlowFixture.Started();
        var (officer, _) = Asleep(f);
        officer.NudgeOfficer(0.2f);
        // The 1 s window and 0.2 s of cooling are both over, so he is back to 0 and his window is
        // spent.
        f.Seconds(1.5f);
        Assert.Equal(0f, officer.alertValue);
        // At this distance a first nudge would climb to 0.8 and wake him, as the 2.2 row above
        // shows, so staying asleep proves that the hand is no longer watched.
        ItemRig.MoveHand(f, officer.visionRayTr!.Position + new Vector3(0f, 0f, 2.2f));

        officer.NudgeOfficer(0.2f);
        f.Runtime.Frames(1);
        // One frame of cooling takes 0.2 to about 0.183, which is a lid weight of about 81.7.
        Assert.InRange(EyeWeight(officer), 80f, 82f);
        Assert.InRange(officer.currentVisionT, 0.18f, 0.2f);
        f.Seconds(0.2f);
        Assert.Equal(0f, officer.alertValue);
        Assert.Equal(100f, EyeWeight(officer));
        Assert.True(officer.isAsleep);
    }

    /// <summary>
    /// A loss with the hand nowhere near him turns him on the thief wherever his sleep stands: falling asleep, fast
    /// asleep, or alerted with his eyes partly open and about to cool back to sleep. A later call to sleep is refused.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3.1f, 0f)]
    [InlineData(3.1f, 0.4f)]
    public void ALossTurnsASleeperAngry_AndHeNeverClosesHisEyesAgain(float lostAfter, float nudge)
    {
        using var f = GameFlowFixture.Started();
        Effects(f);
        var officer = Officer(f, o =>
        {
            o.canSleep = true;
            o.blinkingRate = 0.5f;
            o.blinkSpeed = 2f;
            // The angry scenario has to be the second one, so an empty scenario fills the first
            // place.
            o.animationScenarios = [Scenario(), Scenario(Step(AnimationScenariosTypes.Angry, 0.5f))];
        });
        f.Level.policeOfficerController = officer;
        ItemRig.MoveHand(f, Far);
        f.Game.StartGame();
        f.Seconds(lostAfter);
        if (nudge > 0f)
        {
            officer.NudgeOfficer(nudge);
            f.Runtime.Frames(3);
        }

        f.Levels.LevelFinished(false);
        Assert.True(officer.policeBatHolder!.ActiveSelf);
        float previous = EyeWeight(officer);
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            f.Runtime.Frames(1);
            float weight = EyeWeight(officer);
            // The weight may only fall or stay. Any blink, or a doze still running, would raise it
            // on some frame within these 6 s, and checking each frame catches even a brief one.
            Assert.True(weight <= previous, $"frame {frame} after the loss: eyes closed from {previous} to {weight}");
            previous = weight;
        }

        Assert.Equal(0f, previous);
        Assert.False(officer.isAsleep);
        officer.GoToSleep();
        // Falling asleep takes 3 s with these settings, so 4 s would show it if the call had been
        // accepted.
        f.Seconds(4f);
        Assert.False(officer.isAsleep);
        Assert.Equal(0f, EyeWeight(officer));
    }

    [Fact]
    public void AWin_LeavesASleeperAsleep_WithTheRayGone()
    {
        using var f = GameFlowFixture.Started();
        var (officer, effects) = Asleep(f);
        f.Levels.LevelFinished(true);
        f.Seconds(1f);

        Assert.True(officer.isAsleep);
        Assert.False(officer.visionRayTr!.GameObject.ActiveSelf);
        // None was shown when the level was won at 3.1 s, so the Zzz counted here rose afterwards:
        // a win takes the ray away but lets him snore on.
        Assert.True(Shown(effects, EffectType.SleepingZZZ) >= 2);
    }

    [Fact]
    public void EyeUpdates_LogAMissingMesh_AsAnError_AndAMeshWithoutShapes_AsTheWarning()
    {
        using var f = GameFlowFixture.Started();
        var blind = Officer(f, withEyes: false);
        var shapeless = Officer(f, eyesHaveShapes: false);

        blind.UpdateEyeShapeKey(50f);
        shapeless.UpdateEyeShapeKey(50f);
        shapeless.UpdateEyeShapeKey(60f);

        // The mesh without shapes warns on both of its calls, so the warning is not limited to the
        // first time. Its text is compared whole, while the error need only mention the mesh.
        Assert.Single(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("skinned mesh"));
        Assert.Equal(2, f.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Blend shape index out of range."));
    }
}
