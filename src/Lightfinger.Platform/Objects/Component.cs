using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Objects;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. The engine calls only the callbacks a type
/// overrides, always on the main thread, in this order:
/// <list type="number">
/// <item><see cref="OnWake"/>: once, when the object is first active in a scene (for objects built
/// together, a scene load or <see cref="GameRuntime.Instantiate"/>, every component wakes before any is
/// enabled; the call that builds them returns after both passes).</item>
/// <item><see cref="OnEnabled"/>: after waking, and each time the component or its object becomes
/// enabled and active again.</item>
/// <item><see cref="OnFirstFrame"/>: once, before the component's first physics step or update, at
/// the next first-frame point of the frame in which it was first enabled (the frame's start, after the
/// physics steps, or after the routines).</item>
/// <item>Each frame: <see cref="OnPhysicsStep"/> once per fixed physics step (0 to n times), then the
/// physics engine's step and its trigger and contact reports; <see cref="OnUpdate"/>; delayed calls
/// and routines; <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDisabled"/>: when the component or its object stops being enabled and active,
/// and before destruction.</item>
/// <item><see cref="OnDestroyed"/>: once, if the component woke, when it is destroyed (a component at
/// once, an object at the end of the frame, a scene's objects when another scene replaces it).</item>
/// <item><see cref="OnQuit"/>: once, when the application quits, for components that woke and are not
/// destroyed.</item>
/// </list>
/// A component that is disabled or whose object is inactive gets no per-frame callbacks, but its
/// routines and delayed calls go on; both end when the component is destroyed. An exception thrown by a
/// callback is logged as an error and the frame goes on.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached");

    public Transform Transform => GameObject.Transform;

    /// <summary>The running game. Throws for a component of a template object.</summary>
    public GameRuntime Runtime => GameObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on template {GameObject.Name} has no runtime");

    /// <summary>The component's own enabled flag. Toggling it enables or disables the component at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            GameObject.Runtime?.Lifecycle.OnEnabledFlagChanged(this);
        }
    }

    /// <summary>True once destroyed; such a reference reads as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object that is active in a scene: the state in which updates run.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow;

    internal bool HasWoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsEnabledNow { get; set; }

    internal int PhysicsSlot { get; set; } = -1;

    internal int UpdateSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal int StartSlot { get; set; } = -1;

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs now, up to its first wait; later
    /// steps run in the routine phase of each frame. It ends with the component.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(routine, this);

    /// <summary>Stops a routine; a stale or empty handle does nothing.</summary>
    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    /// <summary>
    /// Calls this component's parameterless operation named <paramref name="operationName"/> after
    /// <paramref name="delaySeconds"/> seconds of game time. The name is resolved now; an unknown name is
    /// logged as an error and nothing is scheduled. The call is dropped if the component is destroyed.
    /// </summary>
    public void Invoke(string operationName, float delaySeconds) =>
        Runtime.DelayedCalls.Schedule(this, operationName, delaySeconds);

    /// <summary>Removes this component at once (disable, then destroy callbacks). Its object stays.</summary>
    public void DestroyImmediate()
    {
        if (GameObject.Runtime is { } runtime)
        {
            runtime.Lifecycle.DestroyComponent(this);
        }
        else if (!IsDestroyed)
        {
            IsDestroyed = true;
            GameObject.RemoveComponent(this);
        }
    }

    public override string ToString() => $"{_gameObject?.Name ?? "?"} ({GetType().Name})";

    /// <summary>
    /// When built into a scene inactive (a panel shown once play starts, an officer who comes only at a level's end): make
    /// here, while the scene loads, what the wake or first frame would otherwise make in the frame that activates it. Runs
    /// after every active component of the same build has woken and been enabled; may run more than once. The wake still
    /// comes when the object first becomes active.
    /// </summary>
    protected internal virtual void OnBuiltInactive()
    {
    }

    /// <summary>Once, when first active in a scene.</summary>
    protected internal virtual void OnWake()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, before the first physics step or update.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Each fixed physics step, before the physics engine steps.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>After every update, delayed call and routine of the frame.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    /// <summary>A collider entered a trigger volume of this object, or one of this object's colliders entered one.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap reported by <see cref="OnTriggerEnter"/> ended (also when a collider is disabled or removed).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>One of this object's colliders started touching another collider.</summary>
    protected internal virtual void OnContactEnter(Contact contact)
    {
    }

    /// <summary>A touch reported by <see cref="OnContactEnter"/> ended.</summary>
    protected internal virtual void OnContactExit(Contact contact)
    {
    }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;
}
