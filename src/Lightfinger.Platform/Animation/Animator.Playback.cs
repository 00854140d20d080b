using Lightfinger.Platform.Content;

namespace Lightfinger.Platform.Animation;

/// <summary>The animator's clock: binding the controller, advancing layers, transitions, events and the pose.</summary>
public sealed partial class Animator
{
    // A frame that wraps a loop more often than this drops the rest of its events (an absurd speed).
    private const int MaxWrapsPerFrame = 256;

    private readonly List<PendingEvent> _pending = new(16);
    /// <summary>
    /// Keyed by reference, so two events with equal contents keep separate bindings. Filled at an
    /// event's first firing, emptied by Unbind.
    /// </summary>
    private readonly Dictionary<AnimationEvent, EventBinding> _eventBindings = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Null means not bound. EnsureBound tests only this field, so _pose must be set whenever this
    /// one is.
    /// </summary>
    private LayerPlayback[]? _layers;
    private AnimatorPose? _pose;

    /// <summary>
    /// Writes the current states' pose to the bones now, then runs this animator's inverse-kinematics pass
    /// on it (so hands held on a prop stand as a frame leaves them), without moving time or firing events
    /// (for tools that pose a character, such as a contact sheet after <see cref="Play(string, int, float)"/>).
    /// </summary>
    public void ApplyPose()
    {
        if (EnsureBound())
        {
            _pose!.Evaluate(_controller!, _layers!);
            _pose.Write();
            RunIKPass();
        }
    }

    /// <summary>Step 1 of the pass: time, transitions, pose; crossed events are queued.</summary>
    internal void Advance(float frameSeconds)
    {
        // Drops events of an earlier pass that were never fired, also when no controller is bound.
        _pending.Clear();
        if (!EnsureBound())
        {
            return;
        }

        // A speed of 0 or less gives 0 seconds: the states stand still, but transitions are still
        // tested.
        var seconds = frameSeconds * Math.Max(0f, Speed);
        for (var l = 0; l < _layers!.Length; l++)
        {
            AdvanceLayer(_controller!.Layers[l], _layers[l], seconds);
        }

        UpdateCurrentState();
        _pose!.Evaluate(_controller!, _layers);
        _pose.Write();
        SortPending();
    }

    /// <summary>Step 2 of the pass: the events queued by <see cref="Advance"/>, in crossing order.</summary>
    internal void FireEvents()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var binding = BindingOf(_pending[i].Event);
            binding.Invoke(Runtime.Log);
            if (IsDestroyed || !IsActiveAndEnabled)
            {
                break;
            }
        }

        _pending.Clear();
    }

    private bool EnsureBound()
    {
        if (_controller is null)
        {
            return false;
        }

        if (_layers is not null)
        {
            return true;
        }

        var missing = new List<string>();
        _pose = AnimatorPose.Bind(Transform, _controller, missing);
        foreach (var problem in missing)
        {
            GameObject.Runtime?.Log.Write(Services.LogLevel.Warning, $"Animator on {GameObject.Name}: a track of {_controller.Name} animates nothing: {problem}");
        }

        _layers = new LayerPlayback[_controller.Layers.Count];
        for (var l = 0; l < _layers.Length; l++)
        {
            var layer = _controller.Layers[l];
            var start = l == 0 && layer.IndexOf(AnimatorIds.FromName(DefaultState)) is var named and >= 0 ? named : layer.DefaultState;
            _layers[l] = new LayerPlayback { Weight = layer.Weight };
            _layers[l].Start(layer.States, start, 0f);
        }

        foreach (var p in _controller.Parameters)
        {
            if (p.Type == AnimatorParameterType.Float)
            {
                _floats.TryAdd(p.Id, p.DefaultFloat);
            }
            else if (p.Type == AnimatorParameterType.Bool)
            {
                _bools.TryAdd(p.Id, p.DefaultBool);
            }
        }

        // Room for every trigger at once, so setting the first one in play does not grow the set.
        _triggers.EnsureCapacity(_controller.Parameters.Count);

        // Every event of the controller's clips bound and resolved with the rest, not at its first firing in play.
        foreach (var layer in _controller.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.Clip is { } clip)
                {
                    foreach (var e in clip.Events)
                    {
                        BindingOf(e).Prepare();
                    }
                }
            }
        }

        UpdateCurrentState();
        return true;
    }

    private EventBinding BindingOf(AnimationEvent e)
    {
        if (!_eventBindings.TryGetValue(e, out var binding))
        {
            binding = new EventBinding { Target = GameObject, ComponentType = e.ComponentType, Operation = e.Operation, Argument = e.Argument };
            _eventBindings[e] = binding;
        }

        return binding;
    }

    /// <summary>
    /// Rebinding creates new playbacks, so states, fades and layer weights return to their starting
    /// values. Before the animator has woken, binding is left to OnWake or the first call that
    /// needs it.
    /// </summary>
    private void Unbind()
    {
        _layers = null;
        _pose = null;
        _eventBindings.Clear();
        if (HasWoken)
        {
            EnsureBound();
        }
    }

    private void UpdateCurrentState()
    {
        if (_layers is { Length: > 0 })
        {
            CurrentState = _controller!.Layers[0].States[_layers[0].State].Name;
        }
    }

    private void AdvanceLayer(AnimatorLayer layer, LayerPlayback p, float seconds)
    {
        var state = layer.States[p.State];
        float time = p.Time;
        int loops = p.Loops;
        AdvanceState(state, ref time, ref loops, seconds);
        p.Time = time;
        p.Loops = loops;
        // The state fading out keeps moving at its own rate and still queues events. The fade
        // itself counts animator seconds, whatever the speed of either state.
        if (p.IsFading)
        {
            var from = layer.States[p.FromState];
            time = p.FromTime;
            loops = p.FromLoops;
            AdvanceState(from, ref time, ref loops, seconds);
            p.FromTime = time;
            p.FromLoops = loops;
            p.FadeElapsed += seconds;
            if (p.FadeElapsed >= p.FadeSeconds)
            {
                // -1 ends the fade, so the transition test below can already pass in this frame.
                p.FromState = -1;
            }
        }

        // At most one transition starts per layer and frame, and the state it enters first moves
        // on in the next frame. Layers share the triggers, so one consumed here is gone for the
        // layers after this one.
        if (!p.IsFading && FindTransition(layer, p) is { } transition)
        {
            ConsumeTriggers(transition);
            p.CrossFade(transition.To, transition.FadeSeconds);
        }
    }

    private void AdvanceState(AnimatorState state, ref float time, ref int loops, float seconds)
    {
        var rate = state.Speed * (state.SpeedParameterId is { } id ? GetFloat(id) : 1f);
        var step = seconds * rate;
        // The negated test also stops NaN. Past it the rate is above 0, which the division in
        // QueueEvents relies on; clips do not run backwards.
        if (!(step > 0f))
        {
            return;
        }

        var clip = state.Clip;
        if (clip is null || !clip.Loop)
        {
            // Time runs on past the end, so this test lets the end be crossed only once. With
            // length 1, time 0.9 and step 0.2, an event at 1 is queued; the next frame starts at
            // 1.1 and queues nothing.
            if (clip is not null && time < clip.Length)
            {
                QueueEvents(clip, time, time + step, includeEnd: time + step >= clip.Length, 0f, rate);
            }

            time += step;
            return;
        }

        // A looping clip: one segment per play crossed, each ending at the clip's end when it wraps.
        var offset = 0f;
        var remaining = step;
        // With length 1, time 0.9 and step 0.3, the first segment is 0.9 to 1, end included; then
        // time is 0, remaining 0.2 and offset 0.1, and the second segment runs from 0 up to 0.2.
        for (var wraps = 0; remaining > 0f; wraps++)
        {
            var toEnd = clip.Length - time;
            var wrapsNow = remaining >= toEnd;
            if (wraps < MaxWrapsPerFrame)
            {
                QueueEvents(clip, time, wrapsNow ? clip.Length : time + remaining, wrapsNow, offset, rate);
            }

            if (!wrapsNow)
            {
                time += remaining;
                break;
            }

            remaining -= toEnd;
            offset += toEnd;
            time = 0f;
            loops++;
        }
    }

    /// <summary>Queues the events in [from, to) (and at <paramref name="to"/> itself when <paramref name="includeEnd"/>), ordered by when in the frame they were crossed.</summary>
    private void QueueEvents(AnimationClip clip, float from, float to, bool includeEnd, float offset, float rate)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            // An event exactly on a frame boundary belongs to the later frame alone. A clip's end
            // has no later segment, so it is included.
            if (t >= from && (t < to || (includeEnd && t <= to)))
            {
                // Dividing by the rate gives animator seconds since the frame began, which makes
                // clips of different speeds comparable: 0.1 clip seconds ahead at rate 2 becomes
                // 0.05.
                _pending.Add(new PendingEvent((offset + t - from) / rate, _pending.Count, events[i]));
            }
        }
    }

    private void SortPending()
    {
        // Insertion sort: few events, already ordered per clip, and no allocation.
        for (var i = 1; i < _pending.Count; i++)
        {
            var item = _pending[i];
            var j = i - 1;
            while (j >= 0 && Compare(_pending[j], item) > 0)
            {
                _pending[j + 1] = _pending[j];
                j--;
            }

            _pending[j + 1] = item;
        }

        // Equal times keep their queueing order: earlier layers first, and within a layer the
        // current state before the one fading out.
        static int Compare(PendingEvent a, PendingEvent b) => a.When != b.When ? a.When.CompareTo(b.When) : a.Sequence.CompareTo(b.Sequence);
    }

    private AnimatorTransition? FindTransition(AnimatorLayer layer, LayerPlayback p)
    {
        foreach (var t in layer.AnyStateTransitions)
        {
            // Without the state test, an any-state transition whose conditions stay true would
            // enter its own target again after each fade.
            if (t.To != p.State && Holds(t, layer, p))
            {
                return t;
            }
        }

        foreach (var t in layer.StateTransitions[p.State])
        {
            if (Holds(t, layer, p))
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Only tests and leaves triggers set, so a transition that fails on a later condition uses
    /// none up. With no exit time and no conditions it holds at once.
    /// </summary>
    private bool Holds(AnimatorTransition t, AnimatorLayer layer, LayerPlayback p)
    {
        if (t.ExitTime is { } exit && LayerPlayback.Normalized(layer.States[p.State], p.Time, p.Loops) < exit)
        {
            return false;
        }

        for (var i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            // Float tests are strict: a value equal to the threshold meets neither. A parameter
            // without a value reads as false or 0.
            var holds = c.Type switch
            {
                AnimatorParameterType.Trigger => _triggers.Contains(c.ParameterId),
                AnimatorParameterType.Bool => GetBool(c.ParameterId) == (c.Mode == ConditionMode.If),
                _ => c.Mode == ConditionMode.Greater ? GetFloat(c.ParameterId) > c.Threshold : GetFloat(c.ParameterId) < c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        for (var i = 0; i < t.Conditions.Count; i++)
        {
            if (t.Conditions[i].Type == AnimatorParameterType.Trigger)
            {
                _triggers.Remove(t.Conditions[i].ParameterId);
            }
        }
    }

    private readonly record struct PendingEvent(float When, int Sequence, AnimationEvent Event);
}
