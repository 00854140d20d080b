/*
 * Checks how MonoSingleton finds, creates, initialises and removes its instances across scenes and
 * runtimes. The nested managers differ in two respects: whether they keep the base's wake step and
 * whether they persist when a scene loads. Tests build scenes through TestRuntime.Create and then
 * read the static instance or loadedInstance, which answer for the current GameRuntime. Two of the
 * managers count their Init calls in one counter kept in that runtime's Statics, so a test can
 * tell a first initialisation from a repeated one.
 */
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class MonoSingletonTests
{
    /// <summary>
    /// Kept in the runtime's Statics instead of a static field, so every runtime counts from zero
    /// and tests don't disturb each other.
    /// </summary>
    private sealed class InitCount
    {
        public int value;
    }

    /// <summary>Uses the base's wake step and persists (the session manager's shape).</summary>
    public sealed class BaseWakeManager : MonoSingleton<BaseWakeManager>
    {
        public override void Init()
        {
            GameRuntime.Current!.Statics.Get<InitCount>().value++;
            base.Init();
        }
    }

    /// <summary>Replaces the wake step and does not persist (the game manager's shape).</summary>
    public sealed class OwnWakeManager : MonoSingleton<OwnWakeManager>
    {
        public override void Init()
        {
            // Cleared before the base initialisation runs, so the base finds the flag already
            // false.
            persistOnSceneLoad = false;
            GameRuntime.Current!.Statics.Get<InitCount>().value++;
            base.Init();
        }

        /// <summary>
        /// Left empty so that waking neither initialises the component nor checks for duplicates.
        /// Init then waits for the first lookup.
        /// </summary>
        protected override void OnWake()
        {
        }
    }

    /// <summary>Uses the base's wake step and clears persistence (the menu manager's shape).</summary>
    public sealed class SceneManagerShape : MonoSingleton<SceneManagerShape>
    {
        public override void Init()
        {
            persistOnSceneLoad = false;
            base.Init();
        }
    }

    /// <summary>
    /// Gives one total for BaseWakeManager and OwnWakeManager together; SceneManagerShape does not
    /// add to it.
    /// </summary>
    private static int Inits(GameRuntime r) => r.Statics.Get<InitCount>().value;

    [Fact]
    public void Lookup_WithNoComponentAnywhere_CreatesOneTemporaryInstanceAndInitialisesOnce()
    {
        var log = new RecordingLog();
        var runtime = TestRuntime.Create(log, _ => { });

        var first = BaseWakeManager.instance;
        var second = BaseWakeManager.instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("Temp Instance of BaseWakeManager", first.GameObject.Name);
        Assert.True(BaseWakeManager.isTemporaryInstance);
        Assert.Equal(1, Inits(runtime));
        Assert.Equal(new[] { "No instance of BaseWakeManager, a temporary one is created." }, log.Messages(LogLevel.Warning));
        // Searches the root objects of all scenes, so a second temporary object would be noticed
        // wherever it was placed.
        Assert.Equal(1, runtime.Scenes.AllScenes().Sum(s => s.Roots.Count(r => r.Name.StartsWith("Temp Instance", StringComparison.Ordinal))));

        // A different type gets its own instance but adds to the same counter, which goes from 1
        // to 2.
        var own = OwnWakeManager.instance;
        Assert.NotNull(own);
        Assert.Equal(2, Inits(runtime)); // initialised by the lookup, since its wake step does nothing
    }

    [Fact]
    public void LoadedInstance_FindsTheLoadedOne_AndWithNoneCreatesNothing()
    {
        OwnWakeManager? loaded = null;
        var runtime = TestRuntime.Create(scene => loaded = scene.CreateObject("Game").AddComponent<OwnWakeManager>());

        // Unlike instance, loadedInstance answers null when nothing is loaded, and the scene roots
        // are checked to show that no temporary object appeared.
        Assert.Null(BaseWakeManager.loadedInstance);
        Assert.False(BaseWakeManager.isTemporaryInstance);
        Assert.DoesNotContain(runtime.Scenes.AllScenes().SelectMany(s => s.Roots), r => r.Name.StartsWith("Temp Instance", StringComparison.Ordinal));
        Assert.Same(loaded, OwnWakeManager.loadedInstance);
        Assert.Equal(1, Inits(runtime)); // found, it is initialised as the lookup would
    }

    [Fact]
    public void SecondComponent_OfABaseWakeType_IsRemovedWithTheError_TheFirstStays()
    {
        var log = new RecordingLog();
        BaseWakeManager? a = null;
        BaseWakeManager? b = null;
        var runtime = TestRuntime.Create(log, scene =>
        {
            // A is added first and becomes the instance; B then finds the place taken and removes
            // itself before initialising, which keeps the count at 1.
            a = scene.CreateObject("A").AddComponent<BaseWakeManager>();
            b = scene.CreateObject("B").AddComponent<BaseWakeManager>();
        });

        Assert.Same(a, BaseWakeManager.instance);
        // The variable still refers to the removed component, so IsAlive is asked instead of
        // comparing with null.
        Assert.False(b.IsAlive());
        Assert.True(b!.GameObject.IsAlive()); // only the component goes
        Assert.Contains("Another instance of BaseWakeManager is already exist! Destroying self...", log.Messages(LogLevel.Error));
        Assert.Equal(1, Inits(runtime));
    }

    [Fact]
    public void ComponentFoundByLookupBeforeItWoke_IsNotItsOwnDuplicate_AndIsNotMarkedToPersist()
    {
        var log = new RecordingLog();
        BaseWakeManager? found = null;
        var runtime = TestRuntime.Create(log, scene =>
        {
            var component = scene.CreateObject("Early").AddComponent<BaseWakeManager>();
            // This lookup registers and initialises the component ahead of its wake step. When it
            // wakes it finds an instance already set, and must recognise itself there; otherwise
            // it would log the duplicate error and remove itself. Init must not run a second time
            // either.
            found = BaseWakeManager.instance; // during the build: not awake yet
            Assert.Same(component, found);
        });

        Assert.True(found.IsAlive());
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(1, Inits(runtime));
        Assert.NotSame(runtime.Scenes.Persistent, found!.GameObject.Scene);
    }

    [Fact]
    public void OwnWakeTypes_AreNeverRemovedAsDuplicates()
    {
        OwnWakeManager? a = null;
        OwnWakeManager? b = null;
        TestRuntime.Create(scene =>
        {
            a = scene.CreateObject("A").AddComponent<OwnWakeManager>();
            b = scene.CreateObject("B").AddComponent<OwnWakeManager>();
        });

        Assert.True(a.IsAlive());
        Assert.True(b.IsAlive());
        // Both components stay alive, and the lookup settles on the one added first.
        Assert.Same(a, OwnWakeManager.instance);
    }

    [Fact]
    public void AfterASceneReload_InstanceIsTheNewScenesComponent_InitNotRepeated_PersistentOneSurvives()
    {
        var runtime = TestRuntime.Create(
            scene => scene.CreateObject("Session").AddComponent<BaseWakeManager>(),
            scene =>
            {
                scene.CreateObject("Menu").AddComponent<SceneManagerShape>();
                scene.CreateObject("Game").AddComponent<OwnWakeManager>();
            });
        var session = BaseWakeManager.instance;
        runtime.Scenes.LoadScene(1);
        runtime.Frames(1);
        var menu = SceneManagerShape.instance;
        var game = OwnWakeManager.instance;
        // The count is 2 by now: one for the session and one for the game manager, whose Init ran
        // at the lookup just above.
        int inits = Inits(runtime);

        runtime.Scenes.LoadScene(1);
        runtime.Frames(1);

        Assert.True(session.IsAlive());
        Assert.Same(runtime.Scenes.Persistent, session!.GameObject.Scene);
        Assert.False(menu.IsAlive());
        Assert.False(game.IsAlive());
        Assert.True(SceneManagerShape.instance.IsAlive());
        Assert.NotSame(menu, SceneManagerShape.instance);
        Assert.NotSame(game, OwnWakeManager.instance);
        Assert.True(OwnWakeManager.instance.IsAlive());
        // Checked after the new instances were looked up, because a lookup is what would
        // initialise an OwnWakeManager. The unchanged count shows that Init does not run again for
        // a replacement component, so setup needed by each new component cannot rely on it.
        Assert.Equal(inits, Inits(runtime));
        // The cleared persistence has to hold for the second menu component as well as the first.
        Assert.NotSame(runtime.Scenes.Persistent, SceneManagerShape.instance!.GameObject.Scene);
    }

    [Fact]
    public void TwoRuntimesInOneThread_KeepTheirOwnInstances()
    {
        // Create leaves its runtime current, so each lookup that follows a Create resolves in the
        // runtime just built.
        var one = TestRuntime.Create(scene => scene.CreateObject("S").AddComponent<BaseWakeManager>());
        var a = BaseWakeManager.instance;
        var two = TestRuntime.Create(scene => scene.CreateObject("S").AddComponent<BaseWakeManager>());
        var b = BaseWakeManager.instance;
        one.MakeCurrent();
        Assert.Same(a, BaseWakeManager.instance);
        two.MakeCurrent();
        Assert.Same(b, BaseWakeManager.instance);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void BuildingASecondRuntime_DoesNotRetargetTheRunningGamesInstances()
    {
        var one = TestRuntime.Create(scene => scene.CreateObject("S").AddComponent<BaseWakeManager>());
        one.Frame(TestRuntime.FrameSeconds);
        var a = BaseWakeManager.instance;

        // Constructing a runtime directly, without booting or running it, must leave the current
        // one in place. If it took over, the lookup below would search the wrong game.
        _ = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("other", _ => { })], Log = new RecordingLog() });

        Assert.Same(one, GameRuntime.Current);
        Assert.Same(a, BaseWakeManager.instance);
    }
}
