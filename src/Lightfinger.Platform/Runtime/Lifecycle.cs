using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Runtime;

/// <summary>
/// Drives the component callbacks of one runtime: waking and enabling new components in two passes,
/// the first-frame queue, the per-frame callback lists, and destruction. See <see cref="Component"/>
/// for the order it guarantees.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime _runtime;
    private readonly List<List<Component>> _buildStack = new();
    // Sized for a busy level from the start, so enabling or destroying things in play grows none of them.
    private readonly List<Component> _firstFrame = new(512);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<Component> _scratch = new(4);
    private readonly Stack<List<Component>> _listPool = new();
    private int _buildDepth;

    public Lifecycle(GameRuntime runtime)
    {
        _runtime = runtime;
        // Each list gets accessors to its own slot field, so one component can be in all three at
        // once.
        PhysicsStep = new CallbackList(c => c.PhysicsSlot, (c, i) => c.PhysicsSlot = i);
        Update = new CallbackList(c => c.UpdateSlot, (c, i) => c.UpdateSlot = i);
        LateUpdate = new CallbackList(c => c.LateSlot, (c, i) => c.LateSlot = i);
    }

    public CallbackList PhysicsStep { get; }

    public CallbackList Update { get; }

    public CallbackList LateUpdate { get; }

    /// <summary>
    /// Defers waking until the returned scope ends: everything created inside wakes, then enables,
    /// as one batch. Nested scopes join the outermost one.
    /// </summary>
    public BuildScope BeginBuild()
    {
        if (_buildDepth == 0)
        {
            _buildStack.Add(new List<Component>());
        }

        _buildDepth++;
        return new BuildScope(this);
    }

    public void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            _buildStack[^1].Add(c);
            return;
        }

        _scratch.Clear();
        // The shared list is enough here because WakeAndEnable copies it before any callback can
        // add another component and clear it.
        _scratch.Add(c);
        WakeAndEnable(_scratch);
    }

    /// <summary>
    /// Collects the whole subtree, including children that are themselves inactive; WakeAndEnable
    /// filters those out by ActiveInHierarchy.
    /// </summary>
    public void OnActiveChanged(GameObject root, bool nowActive)
    {
        var components = RentList();
        CollectSubtree(root, components);
        if (nowActive)
        {
            if (_buildDepth > 0)
            {
                // A component created in this build may now be in the batch twice. HasWoken and
                // IsEnabledNow make the second entry do nothing.
                _buildStack[^1].AddRange(components);
            }
            else
            {
                WakeAndEnable(components);
            }
        }
        else
        {
            foreach (var c in components)
            {
                Disable(c);
            }
        }

        ReturnList(components);
    }

    public void OnEnabledFlagChanged(Component c)
    {
        if (c.Enabled)
        {
            // A component that has not woken is left alone: WakeAndEnable reads the Enabled flag
            // itself once the object becomes active.
            if (c.HasWoken && c.GameObject.ActiveInHierarchy)
            {
                Enable(c);
            }
        }
        else
        {
            Disable(c);
        }
    }

    /// <summary>Runs the first-frame callbacks of components enabled since the last call.</summary>
    public void RunFirstFrames()
    {
        // Components enabled by a first-frame callback get theirs in the same pass.
        for (int i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            // If a component is queued at 0, disabled, then enabled again at 3, entry 0 runs it
            // and resets the slot, so entry 3 is skipped and the callback runs once.
            if (c.StartSlot < 0 || !c.IsEnabledNow)
            {
                continue;
            }

            c.StartSlot = -1;
            c.HasStarted = true;
            if ((CallbackKindsOf.Get(c.GetType()) & CallbackKinds.FirstFrame) != 0)
            {
                Call(c, static x => x.OnFirstFrame(), "OnFirstFrame");
            }

            // The callback may have disabled or destroyed its own component, which must then stay
            // out of the per-frame lists.
            if (c.IsEnabledNow)
            {
                Register(c);
            }
        }

        _firstFrame.Clear();
    }

    public void Destroy(GameObject obj)
    {
        if (!obj.IsDestroyed && !_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    /// <summary>End of frame: destroys queued objects and compacts the callback lists.</summary>
    public void EndFrame()
    {
        // Indexed so that objects queued by destruction callbacks are destroyed in this same pass.
        // A child whose parent went earlier in the queue is skipped by the IsDestroyed test.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyObjectNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
        PhysicsStep.Compact();
        Update.Compact();
        LateUpdate.Compact();
    }

    /// <summary>
    /// Works at once, without the queue; scene loading relies on this to empty the old scenes
    /// before building the next. Every component in the subtree is disabled before the first is
    /// retired, so no OnDestroyed runs while a sibling or child is still enabled.
    /// </summary>
    public void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        var components = RentList();
        CollectSubtree(obj, components);
        foreach (var c in components)
        {
            Disable(c);
        }

        foreach (var c in components)
        {
            Retire(c);
        }

        ReturnList(components);

        // Marking and detaching come after the callbacks, which therefore still see the object in
        // its place in the hierarchy.
        MarkDestroyed(obj);
        obj.Transform.SetParent(null, worldPositionStays: false);
        obj.Scene?.RemoveRoot(obj);
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Disable(c);
        Retire(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Quit callbacks of every woken, live component in every scene.</summary>
    public void Quit()
    {
        var components = RentList();
        foreach (var scene in _runtime.Scenes.AllScenes())
        {
            foreach (var root in scene.Roots)
            {
                CollectSubtree(root, components);
            }
        }

        // Components are gathered from all scenes first, so callbacks can change the scenes
        // without disturbing the loops above. Disabled components are called too, and IsDestroyed
        // is tested here because an earlier callback may have destroyed a later component.
        foreach (var c in components)
        {
            if (c.HasWoken && !c.IsDestroyed && (CallbackKindsOf.Get(c.GetType()) & CallbackKinds.Quit) != 0)
            {
                Call(c, static x => x.OnQuit(), "OnQuit");
            }
        }

        ReturnList(components);
    }

    /// <summary>
    /// An exception is logged and swallowed, so one failing component does not stop the others.
    /// Flags set before the call stay set: a component whose OnWake throws still counts as woken.
    /// The name serves only the log message.
    /// </summary>
    public void Call(Component c, Action<Component> callback, string name)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"{c.GetType().Name}.{name} on {c.GameObject.Name} failed: {ex}");
        }
    }

    /// <summary>
    /// Appends without clearing, parents before their children, which fixes the callback order
    /// within a subtree.
    /// </summary>
    private static void CollectSubtree(GameObject obj, List<Component> into)
    {
        into.AddRange(obj.ComponentList);

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectSubtree(obj.Transform.GetChild(i).GameObject, into);
        }
    }

    private static void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkDestroyed(obj.Transform.GetChild(i).GameObject);
        }
    }

    private void EndBuild()
    {
        _buildDepth--;
        if (_buildDepth > 0)
        {
            return;
        }

        // The depth is already 0 and the batch removed, so objects created by wake callbacks are
        // woken at once instead of joining this batch.
        var batch = _buildStack[^1];
        _buildStack.RemoveAt(_buildStack.Count - 1);
        WakeAndEnable(batch);
    }

    private void WakeAndEnable(List<Component> batch)
    {
        // Copy: a wake callback may create objects, which are processed on their own at once.
        var items = RentList();
        items.AddRange(batch);
        foreach (var c in items)
        {
            if (!c.HasWoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                c.HasWoken = true;
                Call(c, static x => x.OnWake(), "OnWake");

                // Looked up now for its type, not when it is first enabled in play.
                CallbackKindsOf.Get(c.GetType());
            }
        }

        foreach (var c in items)
        {
            if (c.HasWoken && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                Enable(c);
            }
        }

        foreach (var c in items)
        {
            if (!c.HasWoken && !c.IsDestroyed && !c.GameObject.ActiveInHierarchy)
            {
                // Built inactive: what its activation in play would look up or make for the first time, made now.
                CallbackKindsOf.Get(c.GetType());
                Call(c, static x => x.OnBuiltInactive(), "OnBuiltInactive");
            }
        }

        ReturnList(items);
    }

    // Callbacks can activate objects from inside activation, so lists are rented per call.
    private List<Component> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();

    private void ReturnList(List<Component> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    private void Enable(Component c)
    {
        if (c.IsEnabledNow || c.IsDestroyed)
        {
            return;
        }

        // Set before the callback so that a nested Enable returns at once and a nested Disable
        // takes effect, which the test after the call detects.
        c.IsEnabledNow = true;
        Call(c, static x => x.OnEnabled(), "OnEnabled");
        if (!c.IsEnabledNow)
        {
            return;
        }

        if (c.HasStarted)
        {
            Register(c);
        }
        else if (c.StartSlot < 0)
        {
            c.StartSlot = _firstFrame.Count;
            _firstFrame.Add(c);
        }
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledNow)
        {
            return;
        }

        // Flag, queue slot and lists are all cleared before OnDisabled runs, so the callback may
        // enable the component again without this method undoing it.
        c.IsEnabledNow = false;
        c.StartSlot = -1;
        PhysicsStep.Remove(c);
        Update.Remove(c);
        LateUpdate.Remove(c);
        Call(c, static x => x.OnDisabled(), "OnDisabled");
    }

    private void Register(Component c)
    {
        var kinds = CallbackKindsOf.Get(c.GetType());
        if ((kinds & CallbackKinds.PhysicsStep) != 0)
        {
            PhysicsStep.Add(c);
        }

        if ((kinds & CallbackKinds.Update) != 0)
        {
            Update.Add(c);
        }

        if ((kinds & CallbackKinds.LateUpdate) != 0)
        {
            LateUpdate.Add(c);
        }
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // A component that never woke gets no OnDestroyed.
        if (c.HasWoken)
        {
            Call(c, static x => x.OnDestroyed(), "OnDestroyed");
        }

        c.IsDestroyed = true;
        // Stopped after OnDestroyed, so routines and delayed calls started by that callback are
        // ended as well.
        _runtime.Routines.StopOwnedBy(c);
        _runtime.DelayedCalls.CancelAll(c);
    }

    /// <summary>Ends a build batch when disposed.</summary>
    public readonly struct BuildScope(Lifecycle owner) : IDisposable
    {
        /// <summary>
        /// Each call lowers the depth by one, so a scope must be disposed exactly once.
        /// </summary>
        public void Dispose() => owner.EndBuild();
    }
}
