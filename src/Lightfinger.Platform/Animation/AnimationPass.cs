using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// The runtime's animation pass: the enabled animators, two-bone constraints and ragdolls, run once per frame
/// between the updates and the late updates, in the order <see cref="Animator"/> states. A callback
/// that throws is logged and the pass goes on. Main thread only; allocates nothing per frame.
/// </summary>
public sealed class AnimationPass
{
    // Room for a busy level's animated parts from the start: one enabled at a level's end (an officer that comes to cuff
    // the hand) must not grow a list in that frame.
    private const int InitialCapacity = 32;

    private readonly List<Animator?> _animators = new(InitialCapacity);
    private readonly List<TwoBoneIKConstraint?> _constraints = new(InitialCapacity);
    private readonly List<Ragdoll?> _ragdolls = new(InitialCapacity);
    private readonly GameRuntime _runtime;
    private bool _holes;

    internal AnimationPass(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Animators taking part, for tools and tests.</summary>
    public int AnimatorCount => _animators.Count(a => a is not null);

    internal void Add(Animator animator) => AddOnce(_animators, animator);

    internal void Remove(Animator animator) => RemoveFrom(_animators, animator);

    internal void Add(TwoBoneIKConstraint constraint) => AddOnce(_constraints, constraint);

    internal void Remove(TwoBoneIKConstraint constraint) => RemoveFrom(_constraints, constraint);

    internal void Add(Ragdoll ragdoll) => AddOnce(_ragdolls, ragdoll);

    internal void Remove(Ragdoll ragdoll) => RemoveFrom(_ragdolls, ragdoll);

    /// <summary>Runs the pass for a frame of <paramref name="frameSeconds"/>.</summary>
    internal void Run(float frameSeconds)
    {
        var dt = frameSeconds;
        for (var i = 0; i < _ragdolls.Count; i++)
        {
            if (_ragdolls[i] is { } r)
            {
                _runtime.Physics?.RestoreAnimatedPose(r);
            }
        }

        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is { } a)
            {
                try
                {
                    a.Advance(dt);
                }
                catch (Exception ex)
                {
                    _runtime.Log.Write(Services.LogLevel.Error, $"Animator on {a.GameObject.Name} failed to advance: {ex}");
                }
            }
        }

        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is { } a)
            {
                a.FireEvents();
            }
        }

        for (var i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is { IsActiveAndEnabled: true } a)
            {
                a.RunIKPass();
            }
        }

        for (var i = 0; i < _constraints.Count; i++)
        {
            if (_constraints[i] is { IsActiveAndEnabled: true } c)
            {
                _runtime.Lifecycle.Call(c, static x => ((TwoBoneIKConstraint)x).Solve(), "Solve");
            }
        }

        for (var i = 0; i < _ragdolls.Count; i++)
        {
            if (_ragdolls[i] is { IsActiveAndEnabled: true } r)
            {
                _runtime.Physics?.PoseBones(r);
            }
        }

        Compact();
    }

    private static void AddOnce<T>(List<T?> list, T item)
        where T : Component
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private void RemoveFrom<T>(List<T?> list, T item)
        where T : Component
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            // Nulling keeps later indices still: if B, at 1 in A, B, C, removes A, C stays at 2
            // and runs next; RemoveAt would shift it to 1 and skip it.
            list[i] = null;
            _holes = true;
        }
    }

    private void Compact()
    {
        if (_holes)
        {
            _animators.RemoveAll(static a => a is null);
            _constraints.RemoveAll(static c => c is null);
            _ragdolls.RemoveAll(static r => r is null);
            _holes = false;
        }
    }
}
