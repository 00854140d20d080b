/*
 * Exercises the effects manager's pools: how copies are built from templates, handed out, moved
 * under a parent, returned and replaced when a scene is reloaded. The nested Pool class starts a
 * runtime whose scenes hold one manager with three templates, and the tests request effects from
 * that manager and inspect the pool entries. An entry is free when its object is not active in the
 * hierarchy, so tests end an effect by switching off the object or its parent. The manager is
 * found through a static property that follows the current runtime, which matters as soon as a
 * test creates two.
 */
using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

public sealed class EffectsManagerTests
{
    /// <summary>A game scene with one manager holding Confetti, NearInteractable and SleepingZZZ templates.</summary>
    private sealed class Pool
    {
        public Pool()
        {
            // The same builder is given twice, so a second, identical scene is there for the
            // reload test to load by index 1.
            Runtime = TestRuntime.Create(Log, BuildScene, BuildScene);
        }

        public RecordingLog Log { get; } = new();

        public GameRuntime Runtime { get; }

        /// <summary>
        /// Looked up afresh on each use, so after a reload or a change of current runtime it gives
        /// a different manager. Tests that need the earlier one keep their own reference.
        /// </summary>
        public EffectsManager Manager => EffectsManager.Instance!;

        /// <summary>
        /// A type without a template has no entry here, so the test for a missing type asks
        /// ContainsKey instead.
        /// </summary>
        public List<EffectModel> this[EffectType type] => Manager.spawnedEffects[type];

        public static void BuildScene(Scene scene)
        {
            var manager = scene.CreateObject("Effects").AddComponent<EffectsManager>();
            manager.effectModels.Add(new EffectModel { effectType = EffectType.Confetti, obj = Template("Confetti", withBehaviour: true) });
            manager.effectModels.Add(new EffectModel { effectType = EffectType.NearInteractable, obj = Template("Glow", withBehaviour: true) });
            // The one template without a game behaviour, for the case where an entry's
            // effectController stays null.
            manager.effectModels.Add(new EffectModel { effectType = EffectType.SleepingZZZ, obj = Template("Zzz", withBehaviour: false) });
        }

        private static GameObject Template(string name, bool withBehaviour)
        {
            var template = GameObject.CreateTemplate(name);
            template.AddComponent<Camera>(); // a platform kind, never the effect's behaviour
            if (withBehaviour)
            {
                // Any component declared in the game assembly stands in for the effect's own behaviour.
                template.AddComponent<HandController>();
            }

            // Gives the template some depth: the tests expect one child on each copy, which shows
            // that the whole tree was copied.
            template.CreateChild("Particles");
            return template;
        }
    }

    private static void AssertPose(GameObject obj, Vector3 position, Vector3 euler)
    {
        Assert.True(Vector3.Distance(position, obj.Transform.Position) < 1e-4f, $"{obj.Name} at {obj.Transform.Position}");
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product. The bound of 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(Rotations.FromEuler(euler), obj.Transform.Rotation)) > 0.99999f, $"{obj.Name} turned {obj.Transform.EulerAngles}");
    }

    [Fact]
    public void Wake_BuildsThreeSwitchedOffCopiesPerTemplate_UnderTheManager_WithTheFirstGameBehaviour()
    {
        var pool = new Pool();

        // Sorted, so the check does not depend on the order in which the dictionary lists its
        // keys.
        Assert.Equal(new[] { EffectType.Confetti, EffectType.NearInteractable, EffectType.SleepingZZZ }, pool.Manager.spawnedEffects.Keys.Order());
        // Three templates with three copies each give nine children.
        Assert.Equal(9, pool.Manager.Transform.ChildCount);
        foreach (var (type, entries) in pool.Manager.spawnedEffects)
        {
            Assert.Equal(3, entries.Count);
            // Guards against one object being entered three times, which the count alone would not
            // show.
            Assert.Equal(3, entries.Select(e => e.obj).Distinct().Count());
            foreach (var entry in entries)
            {
                var obj = entry.obj!;
                Assert.Equal(type, entry.effectType);
                Assert.False(obj.IsTemplate);
                Assert.False(obj.ActiveSelf);
                Assert.Same(pool.Manager.Transform, obj.Transform.Parent);
                Assert.Equal(1, obj.Transform.ChildCount);
                if (type == EffectType.SleepingZZZ)
                {
                    Assert.Null(entry.effectController);
                }
                else
                {
                    Assert.IsType<HandController>(entry.effectController);
                    // The behaviour must be the copy's own; a reference left pointing at the
                    // template or at a sibling would fail here.
                    Assert.Same(obj, entry.effectController!.GameObject);
                }
            }
        }
    }

    [Fact]
    public void FourthSimultaneousConfetti_GrowsThePoolToFour_AndLaterRoundsReuseThoseFour()
    {
        var pool = new Pool();
        var positions = new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 3f), new Vector3(-1f, 1f, 4f) };

        for (int i = 0; i < 4; i++)
        {
            // The first three requests use up the prepared copies, and the fourth finds none free
            // and adds one. Entries are taken in list order, so request i can be checked against
            // entry i, each with its own position and turn.
            pool.Manager.RequestEffect(EffectType.Confetti, positions[i], new Vector3(0f, 30f * i, 0f));
        }

        var confetti = pool[EffectType.Confetti];
        Assert.Equal(4, confetti.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(confetti[i].obj!.ActiveInHierarchy);
            AssertPose(confetti[i].obj!, positions[i], new Vector3(0f, 30f * i, 0f));
        }

        // The copy added on demand must have its behaviour looked up just like the prepared ones.
        Assert.IsType<HandController>(confetti[3].effectController);
        var instances = confetti.Select(e => e.obj).ToArray();
        for (int round = 0; round < 2; round++)
        {
            foreach (var obj in instances)
            {
                obj!.SetActive(false); // the effect's playback ended
            }

            for (int i = 0; i < 4; i++)
            {
                pool.Manager.RequestEffect(EffectType.Confetti, positions[i], Vector3.Zero);
            }

            // Compares objects and order, so a round that added a copy or replaced one would fail.
            Assert.Equal(instances, pool[EffectType.Confetti].Select(e => e.obj));
            Assert.All(instances, o => Assert.True(o!.ActiveInHierarchy));
        }

        // The nine prepared copies plus the one added for the fourth request; two further rounds
        // added nothing.
        Assert.Equal(10, pool.Manager.Transform.ChildCount);
    }

    [Fact]
    public void ActiveInstanceUnderAnInactiveParent_IsFree_AndOnlyAParentedRequestOrAReturnMovesItOut()
    {
        var pool = new Pool();
        var item = pool.Runtime.CreateObject("Item");
        item.Transform.Position = new Vector3(5f, 0f, 5f);
        var other = pool.Runtime.CreateObject("OtherItem");
        // Takes the first entry and moves its object from the manager to the item.
        var glow = pool.Manager.RequestEffectModel(EffectType.NearInteractable, new Vector3(5f, 1f, 5f), Vector3.Zero, item.Transform);
        Assert.NotNull(glow);
        Assert.Same(pool[EffectType.NearInteractable][0], glow);
        var obj = glow.obj!;
        Assert.Same(item.Transform, obj.Transform.Parent);

        // The glow keeps its own active flag but is no longer active in the hierarchy, and that
        // makes its entry free for the next request.
        item.SetActive(false);
        // A request without a parent takes the first entry again and sets its pose, but leaves it
        // under the item. It therefore stays invisible while the item is off, and the other two
        // copies remain unused.
        pool.Manager.RequestEffect(EffectType.NearInteractable, new Vector3(-2f, 0f, 1f), new Vector3(0f, 90f, 0f));

        Assert.Same(item.Transform, obj.Transform.Parent);
        Assert.True(obj.ActiveSelf);
        Assert.False(obj.ActiveInHierarchy);
        AssertPose(obj, new Vector3(-2f, 0f, 1f), new Vector3(0f, 90f, 0f));
        Assert.All(pool[EffectType.NearInteractable].Skip(1), e => Assert.False(e.obj!.ActiveSelf));

        // Naming a parent does move the object, and under an active parent it shows again.
        var again = pool.Manager.RequestEffectModel(EffectType.NearInteractable, new Vector3(0f, 1f, 0f), Vector3.Zero, other.Transform);
        Assert.Same(glow, again);
        Assert.Same(other.Transform, obj.Transform.Parent);
        Assert.True(obj.ActiveInHierarchy);

        // Carries the glow along from (0, 1, 0) to (0, 1, 7). The return must keep that world pose
        // while changing the parent back to the manager.
        other.Transform.Position = new Vector3(0f, 0f, 7f);
        pool.Manager.ReturnEffectToPool(glow);
        Assert.Same(pool.Manager.Transform, obj.Transform.Parent);
        Assert.False(obj.ActiveSelf);
        AssertPose(obj, new Vector3(0f, 1f, 7f), Vector3.Zero);
        Assert.Equal(3, pool[EffectType.NearInteractable].Count);
    }

    [Fact]
    public void ReturningNothingOrADestroyedInstance_DoesNothing_AndADestroyedInstanceIsNeverHandedOut()
    {
        var pool = new Pool();
        var first = pool.Manager.RequestEffectModel(EffectType.NearInteractable, Vector3.Zero, Vector3.Zero, null)!;
        var second = pool.Manager.RequestEffectModel(EffectType.NearInteractable, Vector3.Zero, Vector3.Zero, null)!;
        pool.Runtime.Destroy(first.obj!);
        // One frame lets the destruction take effect before the entry is returned.
        pool.Runtime.Frames(1);

        pool.Manager.ReturnEffectToPool(null);
        pool.Manager.ReturnEffectToPool(first);
        // An entry that never had an object, the third kind of return that must be ignored.
        pool.Manager.ReturnEffectToPool(new EffectModel { effectType = EffectType.NearInteractable });

        Assert.True(first.obj!.IsDestroyed);
        Assert.True(second.obj!.ActiveInHierarchy);
        // Nine copies less the destroyed one; the ignored returns neither switched off the second
        // effect nor added a replacement.
        Assert.Equal(8, pool.Manager.Transform.ChildCount);

        pool.Manager.ReturnEffectToPool(second);
        var taken = pool.Manager.RequestEffectModel(EffectType.NearInteractable, Vector3.One, Vector3.Zero, null);
        // The destroyed object's entry comes first in the list and is passed over, so the returned
        // second one is the next free.
        Assert.Same(second, taken);
        Assert.Empty(pool.Log.Lines);
    }

    [Fact]
    public void RequestForATypeWithoutATemplate_ShowsNothingAndReturnsNone()
    {
        var pool = new Pool();

        pool.Manager.RequestEffect(EffectType.Blood, Vector3.Zero, Vector3.Zero);
        pool.Manager.RequestEffect(EffectType.Blood, Vector3.Zero, Vector3.Zero, pool.Manager.Transform);
        var model = pool.Manager.RequestEffectModel(EffectType.Blood, Vector3.Zero, Vector3.Zero, null);

        Assert.Null(model);
        Assert.False(pool.Manager.spawnedEffects.ContainsKey(EffectType.Blood));
        Assert.Equal(9, pool.Manager.Transform.ChildCount);
        // The manager's object is still the scene's sole root, so no stray object was left outside
        // the manager either.
        Assert.Equal(new[] { pool.Manager.GameObject }, pool.Manager.GameObject.Scene!.Roots);
        Assert.Empty(pool.Log.Lines);
    }

    [Fact]
    public void SecondManagerInAScene_RemovesItsOwnObjectAtTheEndOfTheFrame_WithoutBuildingPools()
    {
        EffectsManager? second = null;
        var runtime = TestRuntime.Create(scene =>
        {
            Pool.BuildScene(scene);
            var other = scene.CreateObject("MoreEffects");
            other.CreateChild("Child");
            second = other.AddComponent<EffectsManager>();
            // A valid template of its own, so that a pool would have been built, and seen as extra
            // children, had this manager not stood down.
            second.effectModels.Add(new EffectModel { effectType = EffectType.Confetti, obj = GameObject.CreateTemplate("Confetti") });
        });
        var first = EffectsManager.Instance;

        Assert.NotSame(first, second);
        // The one child is the object created above. The manager is already refused at this point,
        // but its object lives on until the frame ends.
        Assert.Equal(1, second!.Transform.ChildCount);
        Assert.False(second.GameObject.IsDestroyed);
        runtime.Frames(1);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(second.Transform.GetChild(0).GameObject.IsDestroyed);
        Assert.Same(first, EffectsManager.instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void ManagerOfAReloadedScene_RegistersItselfAndBuildsFreshPools()
    {
        var pool = new Pool();
        var old = pool.Manager;
        var oldConfetti = pool[EffectType.Confetti][0].obj;

        // The frame that follows completes the load. Old references are taken beforehand, because
        // the static property then leads to the new manager.
        pool.Runtime.Scenes.LoadScene(1);
        pool.Runtime.Frames(1);

        var fresh = EffectsManager.Instance;
        Assert.False(old.IsAlive());
        Assert.True(fresh.IsAlive());
        Assert.NotSame(old, fresh);
        Assert.Equal(3, fresh.spawnedEffects[EffectType.Confetti].Count);
        Assert.NotSame(oldConfetti, fresh.spawnedEffects[EffectType.Confetti][0].obj);
        Assert.True(oldConfetti!.IsDestroyed);
    }

    [Fact]
    public void TwoRunningGames_KeepTheirOwnManager()
    {
        var one = new Pool();
        var a = EffectsManager.Instance;
        // Creating the second runtime makes it the current one, so the static property changes its
        // answer without the first manager being touched.
        var two = new Pool();
        var b = EffectsManager.Instance;

        one.Runtime.MakeCurrent();
        Assert.Same(a, EffectsManager.Instance);
        two.Runtime.MakeCurrent();
        Assert.Same(b, EffectsManager.Instance);
        Assert.NotSame(a, b);
        Assert.True(a.IsAlive());
    }
}
