using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Interactables;
using Lightfinger.Tests.Levels;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

/// <summary>The game's sounds at the moments they belong to, read from the recording of headless play.</summary>
public sealed class GameSoundMomentTests : IDisposable
{
    /// <summary>
    /// Data directory for one test case. xUnit builds a new instance per case, so the level index
    /// saved here cannot leak into another run.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-sound-moments-").FullName;
    /// <summary>
    /// Held in a field because the tests go on reading scene objects, GameManager.instance and the
    /// recorder after Play has returned.
    /// </summary>
    private readonly RuntimeFactory _factory = new();

    public void Dispose()
    {
        // The factory goes before the directory, since the runtime it made was given that
        // directory as its DataDir.
        _factory.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Assert.Single makes this a count check too: a sound that started twice, or not at all, fails
    /// here before any frame is compared.
    /// </summary>
    private static int FrameOf(SoundRecorder recorder, string sound) => Assert.Single(recorder.Starts(sound)).Frame;

    /// <summary>
    /// Plays the script file <paramref name="script"/> from the menu on the shipped level <paramref name="levelObj"/> (the saved progress
    /// points at it), headless and in this process, calling <paramref name="eachFrame"/> after every frame.
    /// </summary>
    private SoundRecorder Play(string levelObj, string script, int frames, Action<GameRuntime> eachFrame)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex(levelObj)} }}");
        var options = new HostOptions { Headless = true, DataDir = _dir, InputFile = script };
        var runtime = _factory.Create(options, 1080, 1920, routeInput: null)!;
        runtime.Boot();
        for (int frame = 0; frame < frames; frame++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
            eachFrame(runtime);
        }

        return _factory.Recorder!;
    }

    /// <summary>Notes the first frame on which <paramref name="happened"/> holds as the moment of <paramref name="sound"/>.</summary>
    private static void Mark(Dictionary<string, int> moments, GameRuntime runtime, string sound, bool happened)
    {
        if (happened)
        {
            // TryAdd keeps the first frame. A condition that holds on frames 400, 401 and 402
            // leaves 400, so callers may pass a state that stays true rather than an edge.
            moments.TryAdd(sound, runtime.Time.FrameCount);
        }
    }

    /// <summary>Asserts that each noted sound started once, on its moment's frame.</summary>
    private static void AssertAtMoments(SoundRecorder recorder, Dictionary<string, int> moments)
    {
        // An empty dictionary would pass, and a moment that did not come is simply absent. That is
        // why callers check the number of moments as well.
        foreach (var (sound, frame) in moments)
        {
            int played = FrameOf(recorder, sound);
            Assert.True(played == frame, $"{sound}: played at frame {played}, its moment is frame {frame}");
        }
    }

    [Fact]
    public void LevelOneScriptedWin_PlaysEachSound_OnTheFrameOfItsMoment()
    {
        KeyInteractableObject? key = null;
        KeyHoleInteractable? hole = null;
        var moments = new Dictionary<string, int>();
        Vector3? doorStart = null;
        var recorder = Play("levels/level_1", ShippedScripts.Proof("levels/level_1", "win"), 1080, runtime =>
        {
            key ??= runtime.Scenes.FindActive<KeyInteractableObject>();
            hole ??= runtime.Scenes.FindActive<KeyHoleInteractable>();
            doorStart ??= hole?.prisonDoor?.Position;
            Mark(moments, runtime, Sounds.Pickup, key?.isStolen == true);
            Mark(moments, runtime, Sounds.KeyTurn, hole?.isKeyInserted == true);
            Mark(moments, runtime, Sounds.Unlock, hole?.isActivated == true);
            // The door is seen moving one frame after the routine that starts it (and its sound) runs.
            if (doorStart is { } start && hole!.prisonDoor!.Position != start)
            {
                moments.TryAdd(Sounds.DoorSlide, runtime.Time.FrameCount - 1);
            }

            Mark(moments, runtime, Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        });

        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.Equal(5, moments.Count);
        AssertAtMoments(recorder, moments);

        // Positioned sounds are heard from where they happen.
        Assert.Equal(hole!.Transform.Position, recorder.Starts(Sounds.Unlock).Single().Position);
        Assert.Equal(doorStart, recorder.Starts(Sounds.DoorSlide).Single().Position);

        // The count-down: PLAY's click, three beeps a second apart, then "GO!" as the game starts.
        int click = FrameOf(recorder, Sounds.UiClick);
        var beeps = recorder.Starts(Sounds.CountdownBeep).Select(r => r.Frame).ToArray();
        Assert.Equal(3, beeps.Length);
        Assert.Equal(click, beeps[0]);
        Assert.All(beeps.Zip(beeps.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 59, 61));
        Assert.InRange(FrameOf(recorder, Sounds.CountdownGo) - beeps[2], 58, 61);

        // The key and the lock glow before each is reached; each shimmer stops (pickup, then the end of play).
        var shimmer = recorder.Records.Where(r => r.Sound == Sounds.Shimmer).ToList();
        Assert.Equal(2, shimmer.Count(r => !r.Stopped));
        Assert.Equal(2, shimmer.Count(r => r.Stopped));
        Assert.True(shimmer[0].Frame < moments[Sounds.Pickup] && shimmer[1].Frame == moments[Sounds.Pickup]);
    }

    [Theory]
    [InlineData("seen", true)]
    [InlineData("contact", false)]
    public void LevelOneScriptedLoss_SoundsTheRaysAlarmOnlyWhenItCaught_ThenTheStingTheCuffsAndTheGuardsFootsteps(string proof, bool seen)
    {
        VisionTrigger? ray = null;
        PoliceOfficerController? guard = null;
        Vector3? rayAtCatch = null;
        var guardAt = new Dictionary<int, Vector3>();
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_1", ShippedScripts.Proof("levels/level_1", proof), 700, runtime =>
        {
            ray ??= runtime.Scenes.FindActive<VisionTrigger>();
            guard ??= runtime.Scenes.FindActive<PoliceOfficerController>();
            if (guard is not null)
            {
                guardAt[runtime.Time.FrameCount] = guard.Transform.Position;
            }

            var cuffs = MovingHandController.instance?.handcuffingHand?.GetComponent<HandcuffingOfficerController>();
            Mark(moments, runtime, Sounds.Alarm, ray?.didFinish == true);
            rayAtCatch ??= ray?.didFinish == true ? ray.Transform.Position : null;
            Mark(moments, runtime, Sounds.LossSting, GameManager.instance?.gameState == GameState.GameOver);
            Mark(moments, runtime, Sounds.Cuffs, cuffs?.cuffAnimator is { Enabled: true });
        });

        Assert.Equal(GameState.GameOver, GameManager.instance!.gameState);
        Assert.Equal(seen ? 3 : 2, moments.Count);
        AssertAtMoments(recorder, moments);
        Assert.Equal(seen, recorder.Starts(Sounds.Alarm).Any());
        Assert.True(moments[Sounds.Cuffs] > moments[Sounds.LossSting]);
        if (seen)
        {
            // Heard from the ray, which sways with the officer's head within the frame of the catch.
            Assert.True(Vector3.Distance(rayAtCatch!.Value, recorder.Starts(Sounds.Alarm).Single().Position!.Value) < 0.25f);
            Assert.InRange(moments[Sounds.LossSting] - moments[Sounds.Alarm], 59, 62);
        }

        Assert.Empty(recorder.Starts(Sounds.WinJingle));

        // The angry guard marches up to the thief: his first step sounds on the frame he starts to move, from
        // where he stood, and the others follow every 0.45 s while he walks.
        int firstMove = guardAt.Keys.Order().First(frame => guardAt.TryGetValue(frame - 1, out var before) && guardAt[frame] != before);
        var steps = recorder.Starts(Sounds.Footstep).ToList();
        Assert.True(steps.Count >= 3, $"{steps.Count} footsteps");
        Assert.Equal(firstMove, steps[0].Frame);
        Assert.True(steps[0].Frame > moments[Sounds.LossSting]);
        Assert.All(steps.Zip(steps.Skip(1)), pair => Assert.InRange(pair.Second.Frame - pair.First.Frame, 26, 28));
        Assert.All(steps, step =>
        {
            Assert.NotEqual(guardAt[step.Frame], guardAt[step.Frame - 1]);
            Assert.True(Vector3.Distance(guardAt[step.Frame - 1], step.Position!.Value) < 1e-4f, $"step at {step.Position}, the guard stood at {guardAt[step.Frame - 1]}");
        });
    }

    [Theory]
    [InlineData("win", false)]
    [InlineData("woken", true)]
    public void NightWatch_TheOfficerSnoresFromTheFrameAfterHisEyesShut_AndABumpWakesHimWithTheAlert_ThenTheLaugh(string proof, bool woken)
    {
        PoliceOfficerController? officer = null;
        int? eyesShut = null;
        Vector3? pivotAtSnore = null;
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_sleeper", ShippedScripts.Proof("levels/level_sleeper", proof), 1420, runtime =>
        {
            officer ??= runtime.Scenes.FindActive<PoliceOfficerController>();
            if (officer?.playerSkinMR is not { } eyes)
            {
                return;
            }

            eyesShut ??= officer.isAsleep && eyes.GetBlendShapeWeight(0) >= 100f ? runtime.Time.FrameCount : null;
            pivotAtSnore ??= runtime.Time.FrameCount == eyesShut + 1 ? officer.sleepingFXPivot!.Position : null;
            Mark(moments, runtime, Sounds.Alert, eyesShut is not null && !officer.isAsleep);
            Mark(moments, runtime, Sounds.LossSting, GameManager.instance?.gameState == GameState.GameOver);
            Mark(moments, runtime, Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        });

        // His eyes finish closing at the end of one frame's step; the sleep (and its snore) goes on from the next.
        var snore = Assert.Single(recorder.Starts(Sounds.Snore));
        Assert.Equal(eyesShut + 1, snore.Frame);
        Assert.True(snore.Loop);
        Assert.True(Vector3.Distance(pivotAtSnore!.Value, snore.Position!.Value) < 0.05f, $"snoring at {snore.Position}, his head at {pivotAtSnore}");
        Assert.True(moments.Count == (woken ? 2 : 1), string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);
        var snoreStopped = recorder.Records.Where(r => r.Sound == Sounds.Snore && r.Stopped).Select(r => r.Frame).ToList();
        if (!woken)
        {
            // He sleeps on through the win.
            Assert.Empty(snoreStopped);
            Assert.Empty(recorder.Starts(Sounds.Laugh));
            return;
        }

        // The bump wakes him and loses the level in one frame: the snore stops there, and he laughs once startled (0.6 s).
        Assert.Equal([moments[Sounds.Alert]], snoreStopped);
        Assert.Equal(moments[Sounds.LossSting], moments[Sounds.Alert]);
        Assert.InRange(Assert.Single(recorder.Starts(Sounds.Laugh)).Frame - moments[Sounds.Alert], 36, 38);
    }

    [Fact]
    public void BreakRoomScriptedWin_TheKnockedCupFallsAndClatters_AndTheGuardWalksToItInFootsteps()
    {
        CupFallingAnimation? cup = null;
        PoliceOfficerController? guard = null;
        float? cupHeight = null;
        int? leftTheTable = null;
        var guardAt = new Dictionary<int, Vector3>();
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_cup", ShippedScripts.Proof("levels/level_cup", "win"), 1200, runtime =>
        {
            cup ??= runtime.Scenes.FindActive<CupFallingAnimation>();
            // The level's own officer, the one the cup draws (his mate by the rota does not walk).
            guard ??= runtime.Scenes.FindActive<LevelController>()?.policeOfficerController;
            if (cup is null || guard is null)
            {
                return;
            }

            guardAt[runtime.Time.FrameCount] = guard.Transform.Position;
            // Where it rests on its table once play starts (it settles there while the level loads).
            cupHeight ??= GameManager.instance?.gameState == GameState.Started ? cup.Transform.Position.Y : null;
            leftTheTable ??= cupHeight is { } rest && cup.Transform.Position.Y < rest - 0.02f ? runtime.Time.FrameCount : null;
            Mark(moments, runtime, Sounds.CupClatter, cup.didFall);
            Mark(moments, runtime, Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        });

        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.True(moments.Count == 2, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);

        // Heard falling as it tips off the table (its body falls before its middle has dropped 2 cm), well before it lands.
        int fall = FrameOf(recorder, Sounds.CupFall);
        Assert.InRange(fall - leftTheTable!.Value, -8, 8);
        Assert.True(fall < moments[Sounds.CupClatter] - 5);

        // The clatter's noise sends the guard to the cup: every step of his walks sounds from where he stands.
        var steps = recorder.Starts(Sounds.Footstep).ToList();
        Assert.True(steps.Count >= 4, $"{steps.Count} footsteps");
        Assert.True(steps[0].Frame > moments[Sounds.CupClatter]);
        Assert.All(steps, step =>
        {
            Assert.NotEqual(guardAt[step.Frame], guardAt[step.Frame - 1]);
            Assert.True(Vector3.Distance(guardAt[step.Frame - 1], step.Position!.Value) < 1e-4f, $"step at {step.Position}, the guard stood at {guardAt[step.Frame - 1]}");
        });
    }

    [Fact]
    public void GuardRoomScriptedWin_ClicksBothLatches_SwingsTheLid_TakesTheCash_AndDropsItIntoTheOpenSack()
    {
        BriefcaseController? briefcase = null;
        MoneyDeckInteractable? money = null;
        StealingBagInteractable? sack = null;
        Quaternion? lidAt = null;
        var clicks = new List<int>();
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_briefcase", ShippedScripts.Proof("levels/level_briefcase", "win"), 1600, runtime =>
        {
            briefcase ??= runtime.Scenes.FindActive<BriefcaseController>();
            money ??= runtime.Scenes.FindActive<MoneyDeckInteractable>();
            sack ??= runtime.Scenes.FindActive<StealingBagInteractable>();
            lidAt ??= briefcase?.topPartTr?.Rotation;
            if (briefcase is not null && briefcase.buttonsClickedCount > clicks.Count)
            {
                clicks.Add(runtime.Time.FrameCount);
            }

            // The lid's body is seen turned one frame after the routine that turns it (and sounds it) ran.
            if (lidAt is { } rest && briefcase!.topPartTr!.Rotation != rest)
            {
                moments.TryAdd(Sounds.BriefcaseLid, runtime.Time.FrameCount - 1);
            }

            Mark(moments, runtime, Sounds.Pickup, money?.isGrabbed == true);
            Mark(moments, runtime, Sounds.BagOpen, sack?.isMouthOpen == true);
            Mark(moments, runtime, Sounds.MoneyDrop, moments.ContainsKey(Sounds.Pickup) && money?.isGrabbed == false);
            Mark(moments, runtime, Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        });

        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.Equal(2, clicks.Count);
        Assert.Equal(clicks, recorder.Starts(Sounds.BriefcaseButton).Select(r => r.Frame));
        Assert.True(moments.Count == 5, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);
        Assert.True(moments[Sounds.BriefcaseLid] > clicks[1] && moments[Sounds.Pickup] > moments[Sounds.BriefcaseLid]);
        Assert.Equal(sack!.Transform.Position, recorder.Starts(Sounds.MoneyDrop).Single().Position);
    }

    [Fact]
    public void GuardRoomLostToTheWakingGuard_AlertsAsHeStirs_ClosesTheLidAsHeWakes_AndLaughsAfterTheStartle()
    {
        PoliceOfficerController? guard = null;
        int? snoring = null;
        var moments = new Dictionary<string, int>();
        int? woke = null;
        var recorder = Play("levels/level_briefcase", ShippedScripts.Proof("levels/level_briefcase", "woken"), 1500, runtime =>
        {
            guard ??= runtime.Scenes.FindActive<PoliceOfficerController>();
            snoring ??= guard?.snoreSound.IsSet == true ? runtime.Time.FrameCount : null;
            Mark(moments, runtime, Sounds.Alert, snoring is not null && guard!.playerSkinMR!.GetBlendShapeWeight(0) < 100f);
            woke ??= snoring is not null && !guard!.isAsleep ? runtime.Time.FrameCount : null;
            Mark(moments, runtime, Sounds.LossSting, GameManager.instance?.gameState == GameState.GameOver);
        });

        Assert.True(moments.Count == 2, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);
        Assert.True(moments[Sounds.Alert] < woke && woke < moments[Sounds.LossSting]);
        Assert.Equal(moments[Sounds.Alert], recorder.Records.Single(r => r.Sound == Sounds.Snore && r.Stopped).Frame);
        // The lid swung open once, and shuts as he wakes (its routine's first step is the next frame).
        var lids = recorder.Starts(Sounds.BriefcaseLid).Select(r => r.Frame).ToArray();
        Assert.Equal(2, lids.Length);
        Assert.Equal(woke + 1, lids[1]);
        Assert.InRange(Assert.Single(recorder.Starts(Sounds.Laugh)).Frame - woke!.Value, 36, 38);
    }

    [Fact]
    public void ParkBenchScriptedWin_SoundsThePullOfHisBag_ThePickUp_TheSacksMouth_AndTheDrop()
    {
        BagController? bag = null;
        MoneyDeckInteractable? money = null;
        StealingBagInteractable? sack = null;
        int? pulled = null;
        var mouthOpenings = new List<int>();
        bool mouthWasOpen = false;
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_bag", ShippedScripts.Proof("levels/level_bag", "win"), 1300, runtime =>
        {
            bag ??= runtime.Scenes.FindActive<BagController>();
            // The cash in his bag (the seat's cash goes in the sack first).
            money ??= bag?.moneyDeckInteractable;
            sack ??= runtime.Scenes.FindActive<StealingBagInteractable>();
            pulled ??= bag?.didStartOpening == true ? runtime.Time.FrameCount : null;
            if (sack?.isMouthOpen == true && !mouthWasOpen)
            {
                mouthOpenings.Add(runtime.Time.FrameCount);
            }

            mouthWasOpen = sack?.isMouthOpen == true;
            Mark(moments, runtime, Sounds.Pickup, money?.isGrabbed == true);
            Mark(moments, runtime, Sounds.MoneyDrop, moments.ContainsKey(Sounds.Pickup) && money?.isGrabbed == false);
            Mark(moments, runtime, Sounds.WinJingle, GameManager.instance?.gameState == GameState.GameFinished);
        });

        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.True(moments.Count == 3, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        Assert.Equal(moments[Sounds.WinJingle], FrameOf(recorder, Sounds.WinJingle));
        // Each stack sounds its pick-up and its drop; the bag's cash is the second.
        foreach (var sound in new[] { Sounds.Pickup, Sounds.MoneyDrop })
        {
            var starts = recorder.Starts(sound).Select(r => r.Frame).ToArray();
            Assert.Equal(2, starts.Length);
            Assert.Equal(moments[sound], starts[1]);
        }

        // The sack's mouth opens as the seat's cash comes over it; then his bag, as the pull first moves it; then the
        // sack's mouth again as the hand comes over it with the bag's cash.
        Assert.Equal(2, mouthOpenings.Count);
        Assert.Equal([mouthOpenings[0], pulled!.Value, mouthOpenings[1]], recorder.Starts(Sounds.BagOpen).Select(r => r.Frame));
        Assert.True(pulled < moments[Sounds.Pickup] && mouthOpenings[1] > moments[Sounds.Pickup]);
        Assert.Equal(bag!.Transform.Position, recorder.Starts(Sounds.BagOpen).ElementAt(1).Position);
    }

    [Fact]
    public void ProposalWithTheRingStolen_SlapsOnTheFrameTheSlapShows_AndWins()
    {
        KeyInteractableObject? ring = null;
        GameObject? slapEffect = null;
        Vector3? handStart = null;
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_proposal", ShippedScripts.Fixture("menu-play"), 1200, runtime =>
        {
            var hand = MovingHandController.instance;
            ring ??= runtime.Scenes.FindActive<KeyInteractableObject>();
            slapEffect ??= runtime.Scenes.FindActive<CharacterController_SC3>()?.slapEffect;
            Mark(moments, runtime, Sounds.Slap, slapEffect?.ActiveSelf == true);
            if (GameManager.instance?.gameState != GameState.Started || hand?.movingTargetTransform is not { } target || ring is null)
            {
                return;
            }

            // The hand reaches straight for the ring, and once it has it goes back where it started.
            handStart ??= target.Position;
            target.Position = ring.isStolen ? handStart.Value : ring.Transform.Position;
            Mark(moments, runtime, Sounds.Pickup, ring.isStolen);
        });

        Assert.True(moments.Count == 2, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);
        Assert.Equal(GameState.GameFinished, GameManager.instance!.gameState);
        Assert.Equal(moments[Sounds.Slap], FrameOf(recorder, Sounds.WinJingle));
    }

    [Fact]
    public void ProposalWithTheRingKept_TheBystanderLaughs_WithTheSting_AsSheTakesIt()
    {
        ITavelmon? bystander = null;
        Vector3? laughFrom = null;
        var moments = new Dictionary<string, int>();
        var recorder = Play("levels/level_proposal", ShippedScripts.Fixture("menu-play"), 1200, runtime =>
        {
            bystander ??= runtime.Scenes.FindActive<ITavelmon>();
            Mark(moments, runtime, Sounds.Laugh, bystander?.effectTransform?.GameObject.ActiveSelf == true);
            laughFrom ??= moments.ContainsKey(Sounds.Laugh) ? bystander!.effectTransform!.Position : null;
            Mark(moments, runtime, Sounds.LossSting, GameManager.instance?.gameState == GameState.GameOver);
        });

        Assert.True(moments.Count == 2, string.Join(", ", moments.Select(m => $"{m.Key}@{m.Value}")));
        AssertAtMoments(recorder, moments);
        Assert.Equal(moments[Sounds.LossSting], moments[Sounds.Laugh]);
        // Heard from his effect, which moves with his rejoicing within the frame.
        Assert.True(Vector3.Distance(laughFrom!.Value, recorder.Starts(Sounds.Laugh).Single().Position!.Value) < 0.1f);
        Assert.Empty(recorder.Starts(Sounds.Slap));
    }

    [Fact]
    public void ALoss_PlaysTheSting_OnTheFrameTheLevelIsLost()
    {
        using var f = GameFlowFixture.Started();
        var hole = ItemRig.Keyhole(f, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 4f), policeNearLoseDistance: 1f);
        f.Game.StartGame();
        var key = f.Runtime.CreateObject("Key").CreateChild("Bit");
        key.Layer = TextResources.LAYER_KEY;
        hole.TriggerInteraction(key.AddComponent<BoxCollider>());

        f.Runtime.FramesUntil(() => f.Levels.didFinish, 200, "the loss");
        int lostAt = f.Runtime.Time.FrameCount;
        var recorder = f.Runtime.Sound.Recording!;

        Assert.Equal(GameState.GameOver, f.Game.gameState);
        Assert.Equal(lostAt, recorder.Starts(Sounds.LossSting).Single().Frame);
        Assert.Empty(recorder.Starts(Sounds.WinJingle));
    }
}
