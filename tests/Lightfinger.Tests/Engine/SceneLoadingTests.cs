/*
 * Checks what happens to objects when a scene is loaded or a template is copied. The loading test
 * builds a runtime with two scenes, marks one object as a survivor, then steps frames until the
 * asynchronous load is done and looks at what remains. The copying tests build templates outside
 * any scene and instantiate them, using Linker to see whether references, lists and the wake
 * callback are handled per copy. Marker and Linker only record what the runtime does to them.
 */
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// A count instead of a flag, so that a second destroy callback would show.
        /// </summary>
        public int destroyed;

        protected internal override void OnDestroyed() => destroyed++;
    }

    [Fact]
    public void LoadSceneAsync_CompletesAfterPolling_AndReplacesTheOldScenesObjectsButNotSurvivors()
    {
        Marker? boot = null;
        Marker? survivor = null;
        // The callbacks are the scenes with index 0 and 1. Index 0 is built inside Create, so boot
        // and survivor are set when it returns.
        var runtime = TestRuntime.Create(
            scene =>
            {
                boot = scene.CreateObject("Boot").AddComponent<Marker>();
                survivor = scene.CreateObject("Keeper").AddComponent<Marker>();
            },
            scene => scene.CreateObject("Game").AddComponent<Marker>());
        runtime.Scenes.DontDestroyOnLoad(survivor!.GameObject);
        int ticks = 0;
        IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }

        boot!.StartRoutine(Ticker());
        // A delayed call far beyond the frames this test runs. It can only be gone at the end if
        // destroying its component cancelled it.
        boot.Invoke("OnDestroyed", 10f);

        var op = runtime.Scenes.LoadSceneAsync(1);
        runtime.Frames(1);
        // The load needs two frames: still pending after the first, done after the second. Code
        // that uses the new scene must wait for IsDone.
        Assert.False(op.IsDone);
        runtime.Frames(1);
        Assert.True(op.IsDone);

        Assert.False(boot.IsAlive());
        Assert.Equal(1, boot.destroyed);
        Assert.True(survivor.IsAlive());
        Assert.NotNull(runtime.Scenes.FindActive<Marker>());
        // Single throws unless there is exactly one match, so this also shows that the old scene
        // has left the list and that the survivor is not counted in a loaded scene.
        Assert.Equal("Game", runtime.Scenes.Loaded.Single().Roots.Single().Name);
        // The ticker belonged to the destroyed component, so the count must stand still from here
        // on.
        int ticksAtLoad = ticks;
        runtime.Frames(5);
        Assert.Equal(ticksAtLoad, ticks);
        Assert.Equal(0, runtime.DelayedCalls.Count);
    }

    [Fact]
    public void Instantiate_CopiesATemplateWithRemappedReferences_AndTwoCopiesAreIndependent()
    {
        var template = GameObject.CreateTemplate("Level");
        var door = template.CreateChild("Door");
        door.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var linker = template.AddComponent<Linker>();
        linker.target = door.Transform;
        linker.numbers.Add(7);

        var runtime = TestRuntime.Create(scene => scene.CreateObject("Holder"));
        var holder = runtime.Scenes.Loaded[0].Roots[0];
        // The offset separates world from local position: the door's local (1, 2, 3) under a
        // holder at (10, 0, 0) has to end up at (11, 2, 3).
        holder.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var first = runtime.Instantiate(template, holder.Transform);
        var second = runtime.Instantiate(template, holder.Transform);

        var l1 = first.GetComponent<Linker>()!;
        var l2 = second.GetComponent<Linker>()!;
        Assert.True(l1.woke);
        // The copied reference must lead to the door inside the same copy and not back to the
        // template's door.
        Assert.Same(first.Transform.Find("Door"), l1.target);
        // Sharing the list would let one copy's edit appear in the other, which the Add below
        // would expose.
        Assert.NotSame(l1.numbers, l2.numbers);
        l1.numbers.Add(8);
        Assert.Single(l2.numbers);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), l1.target!.Position);
        Assert.False(template.Components[0] is Linker { woke: true });
    }

    [Fact]
    public void InstantiateAll_RemapsReferencesBetweenRoots()
    {
        var a = GameObject.CreateTemplate("A");
        var b = GameObject.CreateTemplate("B");
        // The reference crosses from one root to another, so it can only be remapped when both are
        // copied as one set.
        a.AddComponent<Linker>().target = b.Transform;

        var runtime = TestRuntime.Create(_ => { });
        runtime.InstantiateAll(new[] { a, b }, runtime.Scenes.ActiveScene);

        var roots = runtime.Scenes.ActiveScene.Roots;
        Assert.Same(roots.Single(r => r.Name == "B").Transform, roots.Single(r => r.Name == "A").GetComponent<Linker>()!.target);
    }

    private sealed class Linker : Component
    {
        public Transform? target;
        public List<int> numbers = new();

        [NonSerialized]
        public bool woke;

        protected internal override void OnWake() => woke = true;
    }
}
