/*
 * Checks when the proximity glow appears, how strong it is, and how its pooled instances are
 * borrowed and given back. Most tests use Setup, which builds a keyhole, a marker as its reference
 * point and the effect pool, then place the marker and run one frame so that the keyhole reacts.
 * The key tests move the hand instead and also watch its pose. The last tests look at the
 * controller that turns closeness into emission rate and particle size, first with the default
 * glow and then with the authored one.
 */
using Lightfinger.Hosting;
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

/// <summary>
/// The proximity glow, driven through a keyhole whose reference point is a plain marker (so distances are
/// exact), and through a key whose reference point is the hand.
/// </summary>
public sealed class NearFxTests
{
    private static readonly Vector3 HoleAt = new(0f, 0f, 3f);

    /// <summary>
    /// Owns one fixture with its pool, keyhole and marker, and disposes the fixture with itself.
    /// Passing start as false leaves the game unstarted, so a test can look at the time before
    /// StartGame; passing glow pools that object in place of the rig's default.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public Setup(GameObject? glow = null, bool start = true)
        {
            F = GameFlowFixture.Started();
            Pool = ItemRig.AddNearFxPool(F, glow);
            Hole = ItemRig.Item<KeyHoleInteractable>(F, "Keyhole", HoleAt);
            Marker = F.Runtime.CreateObject("Marker").Transform;
            Hole.InitPlayerKey(Marker);
            if (start)
            {
                F.Game.StartGame();
            }
        }

        public GameFlowFixture F { get; }

        public List<EffectModel> Pool { get; }

        public KeyHoleInteractable Hole { get; }

        public Transform Marker { get; }

        /// <summary>
        /// Null while no glow is shown. It is looked up on each read because the keyhole's current
        /// model changes as glows come and go.
        /// </summary>
        public ParticleSystem? Shown => Hole.currentNearFXModel?.obj?.GetComponent<ParticleSystem>();

        /// <summary>
        /// Takes an offset from the keyhole, so d² is simply the offset's squared length, and runs
        /// one frame for the keyhole to act on it.
        /// </summary>
        public void MarkerAt(Vector3 fromHole)
        {
            Marker.Position = HoleAt + fromHole;
            F.Runtime.Frames(1);
        }

        public void Dispose() => F.Dispose();
    }

    // d² is compared with maxFXDist (5) itself: the glow starts inside √5 ≈ 2.236, not inside 5.
    [Theory]
    [InlineData(2.2f, 0f, true)]
    [InlineData(2.25f, 0f, false)]
    [InlineData(2f, 1f, false)] // d² exactly 5
    [InlineData(4.9f, 0f, false)]
    public void Glow_ShowsOnlyWhenTheSquaredDistanceIsBelowTheThreshold(float x, float z, bool shown)
    {
        // 2.2² = 4.84 is below 5 and shows, 2.25² = 5.0625 does not. The 4.9 row would show if the
        // plain distance were compared with 5.
        using var s = new Setup();
        s.MarkerAt(new Vector3(x, 0f, z));

        Assert.Equal(shown ? 1 : 0, ItemRig.Shown(s.Pool));
        Assert.Equal(shown, s.Hole.currentNearFXModel is not null);
    }

    [Fact]
    public void AtExactlyTheThreshold_AShownGlowStays_AtTheFarthestRate_AndGoesJustBeyond()
    {
        // The two sides of the threshold differ: at d² = 5 a hidden glow is not shown, but one
        // already shown stays. The glow is therefore first raised at d² = 4.
        using var s = new Setup();
        s.MarkerAt(new Vector3(2f, 0f, 0f));
        var shown = s.Hole.currentNearFXModel;

        s.MarkerAt(new Vector3(2f, 0f, 1f));
        Assert.Same(shown, s.Hole.currentNearFXModel);
        // At d² = 5 the closeness is 0, which gives the lowest rate and size, 1.
        Assert.Equal((1f, 1f), (s.Shown!.EmissionRate, s.Shown.StartSize));

        // d² = 4 + 1.0201 = 5.0201, just past the threshold, so the model and the controller are
        // both let go.
        s.MarkerAt(new Vector3(2f, 0f, 1.01f));
        Assert.Null(s.Hole.currentNearFXModel);
        Assert.Null(s.Hole.currentNearFXController);
        Assert.Equal(0, ItemRig.Shown(s.Pool));
    }

    // Closeness is linear in d²: 1 at the item, 0.75 at half the threshold distance (d² = 5 / 4).
    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(1f, 0.5f, 1.75f)]
    [InlineData(2f, 0f, 1.2f)]
    public void RateAndSize_FollowTheCloseness(float x, float z, float expected)
    {
        // The expected value is 1 plus the closeness 1 - d² / 5: (1, 0.5) has d² = 1.25, closeness
        // 0.75 and value 1.75, while (2, 0) has d² = 4, closeness 0.2 and value 1.2.
        using var s = new Setup();
        s.MarkerAt(new Vector3(x, 0f, z));

        Assert.Equal(expected, s.Shown!.EmissionRate, 5);
        Assert.Equal(expected, s.Shown.StartSize, 5);
        Assert.Same(s.Hole.currentNearFXModel!.effectController, s.Hole.currentNearFXController);
    }

    [Fact]
    public void BackAndForthAcrossTheThreshold_ShowsAndHidesEachTime_ReusingThePooledInstances()
    {
        using var s = new Setup();
        // Recorded before the first glow, so the comparison after the loop would reveal an
        // instance that was added, replaced or reordered.
        var instances = s.Pool.Select(e => e.obj).ToList();
        var manager = EffectsManager.instance!.Transform;
        s.Hole.nearFXPosOffset = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < 4; i++)
        {
            s.MarkerAt(new Vector3(1f, 0f, 0f));
            var shown = s.Hole.currentNearFXModel!.obj!;
            Assert.Equal(1, ItemRig.Shown(s.Pool));
            Assert.Same(s.Hole.Transform, shown.Transform.Parent);
            Assert.Equal(HoleAt + new Vector3(0f, 0.5f, 0f), shown.Transform.Position);

            // d² = 9 hides the glow, and its object must go back under the effects manager instead
            // of staying a child of the keyhole.
            s.MarkerAt(new Vector3(3f, 0f, 0f));
            Assert.Equal(0, ItemRig.Shown(s.Pool));
            Assert.Same(manager, shown.Transform.Parent);
        }

        Assert.Equal(instances, s.Pool.Select(e => e.obj).ToList());
    }

    [Fact]
    public void Gate_NothingBeforeTheStart_AndAShownGlowStaysFrozenOnceTheLevelEnds()
    {
        using var s = new Setup(start: false);
        // The marker sits on the keyhole itself, the closest it can be, so only the unstarted game
        // can be holding the glow back.
        s.MarkerAt(Vector3.Zero);
        Assert.Equal(0, ItemRig.Shown(s.Pool));

        s.F.Game.StartGame();
        s.MarkerAt(new Vector3(1f, 0f, 0.5f));
        Assert.Equal(1, ItemRig.Shown(s.Pool));

        s.F.Levels.LevelFinished(false);
        // d² = 16 would normally hide the glow. After the level's end neither its visibility nor
        // its rate is updated, so the rate keeps the 1.75 from d² = 1.25.
        s.MarkerAt(new Vector3(4f, 0f, 0f));
        Assert.Equal(1, ItemRig.Shown(s.Pool));
        Assert.Equal(1.75f, s.Shown!.EmissionRate, 5);
    }

    [Fact]
    public void SwitchedOff_OrWithoutAReferencePoint_ShowsNothing()
    {
        using var s = new Setup();
        s.Hole.canShowFX = false;
        s.MarkerAt(Vector3.Zero);
        Assert.Equal(0, ItemRig.Shown(s.Pool));

        // The marker goes while effects are still switched off, so once they are back on, the
        // missing reference point is the only reason left for showing nothing.
        s.F.Runtime.Destroy(s.Marker.GameObject);
        s.F.Runtime.Frames(1);
        s.Hole.canShowFX = true;
        s.F.Runtime.Frames(2);
        Assert.Equal(0, ItemRig.Shown(s.Pool));
    }

    [Fact]
    public void AfterThePoolsManagerIsDestroyed_TheGlowIsForgotten_AndNoneIsRequestedFromIt()
    {
        using var s = new Setup();
        s.MarkerAt(Vector3.Zero);
        Assert.NotNull(s.Hole.currentNearFXModel);
        s.F.Runtime.Destroy(EffectsManager.instance!.GameObject);
        s.F.Runtime.Frames(1);
        int pooled = s.Pool.Count;

        // Moving out of range must drop the reference to the lost glow without the manager, and
        // coming back must neither show a glow nor grow the pool.
        s.MarkerAt(new Vector3(4f, 0f, 0f));
        Assert.Null(s.Hole.currentNearFXModel);
        s.MarkerAt(Vector3.Zero);

        Assert.Null(s.Hole.currentNearFXModel);
        Assert.Equal(pooled, s.Pool.Count);
    }

    [Fact]
    public void Key_PutsTheHandInTheKeyPoseNearby_AndBackToIdleWhenTheGlowGoes()
    {
        using var f = GameFlowFixture.Started();
        var pool = ItemRig.AddNearFxPool(f);
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 3f), InteractableType.Key);
        f.Game.StartGame();

        // The hand stops 1.5 short of the key, near enough for the glow but without stealing it,
        // then backs off to 3, where both the glow and the pose go.
        ItemRig.MoveHand(f, new Vector3(0f, 0f, 1.5f), 2);
        Assert.Equal(HandAnimationState.HoldingKey, f.Hand.handController!.currentAnimationState);
        Assert.NotNull(key.currentNearFXModel);

        ItemRig.MoveHand(f, new Vector3(0f, 0f, 0f), 2);
        Assert.Equal(HandAnimationState.Idle, f.Hand.handController.currentAnimationState);
        Assert.Equal(0, ItemRig.Shown(pool));
        Assert.False(key.isStolen);
    }

    [Fact]
    public void WithoutAPool_NothingIsShown_ButTheHandIsStillToldItIsNear()
    {
        using var f = GameFlowFixture.Started();
        var key = ItemRig.Key(f, new Vector3(0f, 0f, 3f), InteractableType.Key);
        f.Game.StartGame();

        ItemRig.MoveHand(f, new Vector3(0f, 0f, 2f), 3);

        // The pose depends on nearness alone, not on a glow having been obtained from a pool.
        Assert.Null(key.currentNearFXModel);
        Assert.Equal(HandAnimationState.HoldingKey, f.Hand.handController!.currentAnimationState);
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(0.5f, 1.5f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    public void Controller_ClampsTheCloseness(float rate, float expectedRate, float expectedSize)
    {
        using var s = new Setup();
        // A glow has to be showing first, as the keyhole has no current controller otherwise.
        s.MarkerAt(Vector3.Zero);
        var controller = s.Hole.currentNearFXController!;

        // No frame runs between this call and the asserts, so the keyhole cannot overwrite the
        // rate with its own closeness. Out-of-range input is held to 0 to 1: -1 gives 1 and 2
        // gives 2.
        controller.UpdateFXRate(rate);

        Assert.Equal((expectedRate, expectedSize), (controller.emissionCurve, controller.sizeCurve));
        Assert.Equal((expectedRate, expectedSize), (s.Shown!.EmissionRate, s.Shown.StartSize));
    }

    [Fact]
    public void Controller_OnWaking_StartsAtTheLargestSize_AndLeavesTheEmissionAsAuthored()
    {
        // The test runs no frame and asks for no glow, so it reads the pooled instance as waking
        // left it.
        using var s = new Setup();
        var instance = s.Pool[0].obj!;
        var ps = instance.GetComponent<ParticleSystem>()!;
        var controller = instance.GetComponent<FXNearInteractableController>()!;

        Assert.Same(ps, controller.fxPS);
        Assert.Equal((2f, 2f), (controller.sizeCurve, ps.StartSize));
        Assert.Equal(1f, controller.emissionCurve);
        // A new ParticleSystem supplies the untouched rate, so the check does not repeat that
        // number here.
        Assert.Equal(new ParticleSystem().EmissionRate, ps.EmissionRate);
    }

    [Fact]
    public void AuthoredGlow_IsPooledWithItsController_AndPlaysWarmTranslucentParticles()
    {
        var library = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry);
        var template = library.LoadTemplate("effects/near_interactable");
        // Checked before use so that broken content fails with its own error list and not as a
        // missing glow later.
        Assert.True(template.IsValid, string.Join("\n", template.Errors));
        using var s = new Setup(template.Root);

        // d² = 1.25 gives closeness 0.75, the factor in the last two asserts. Their limits are
        // read from the controller, so the authored ranges may change freely.
        s.MarkerAt(new Vector3(1f, 0f, 0.5f));
        s.F.Runtime.Frames(60);

        var controller = Assert.IsType<FXNearInteractableController>(s.Hole.currentNearFXModel!.effectController);
        var ps = s.Shown!;
        Assert.True(ps.Loop && ps.IsPlaying && ps.ParticleCount > 0);
        Assert.True(ps.StartColor.A < 1f && ps.StartColor.R >= ps.StartColor.B, $"colour {ps.StartColor}");
        Assert.Equal(controller.minRateOverTime + (0.75f * (controller.maxRateOverTime - controller.minRateOverTime)), ps.EmissionRate, 5);
        Assert.Equal(controller.minFXScale + (0.75f * (controller.maxFXScale - controller.minFXScale)), ps.StartSize, 5);
    }
}
