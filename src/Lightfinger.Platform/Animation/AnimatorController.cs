namespace Lightfinger.Platform.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition consumes it or it is reset.</summary>
    Trigger,
}

/// <summary>A parameter the controller's conditions and speeds read, with the value it starts with.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, bool DefaultBool)
{
    public int Id { get; } = AnimatorIds.FromName(Name);
}

/// <summary>How a condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,

    /// <summary>A float is greater than the threshold.</summary>
    Greater,

    /// <summary>A float is less than the threshold.</summary>
    Less,
}

/// <summary>One test of a transition; every condition of a transition must hold.</summary>
public readonly record struct AnimatorCondition(int ParameterId, AnimatorParameterType Type, ConditionMode Mode, float Threshold);

/// <summary>A state of a layer: the clip it plays (none: it animates nothing) and its speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int? speedParameterId)
    {
        Name = name;
        Id = AnimatorIds.FromName(name);
        Clip = clip;
        Speed = speed;
        SpeedParameterId = speedParameterId;
    }

    public string Name { get; }

    public int Id { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; }

    /// <summary>A float parameter that multiplies <see cref="Speed"/> ("animSpeed"), or null.</summary>
    public int? SpeedParameterId { get; }

    /// <summary>Seconds of one play: the clip's length, or 1 for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public override string ToString() => Name;
}

/// <summary>
/// A way out of a state (or of any state, <see cref="From"/> -1) into <see cref="To"/>: it fires once
/// every condition holds and, with an exit time, once the state's normalised time has reached it; the
/// next state then fades in over <see cref="FadeSeconds"/>.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(int from, int to, AnimatorCondition[] conditions, float? exitTime, float fadeSeconds)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        FadeSeconds = fadeSeconds;
    }

    /// <summary>Index of the state it leaves, or -1 for any state.</summary>
    public int From { get; }

    /// <summary>Index of the state it enters.</summary>
    public int To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time (1 = one play of the clip) the state must have reached, or null.</summary>
    public float? ExitTime { get; }

    /// <summary>Cross-fade time in seconds (0: at once).</summary>
    public float FadeSeconds { get; }
}

/// <summary>
/// A layer of a controller: its states and transitions. The first layer is the base; every later one
/// overrides the layers below it, on the bones of its <see cref="Mask"/> (all bones when empty), by
/// its weight.
/// </summary>
public sealed class AnimatorLayer
{
    internal AnimatorLayer(string name, float weight, string[] mask, bool ikPass, AnimatorState[] states, int defaultState,
        AnimatorTransition[] transitions)
    {
        Name = name;
        Weight = weight;
        Mask = mask;
        IkPass = ikPass;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = transitions.Where(t => t.From < 0).ToArray();
        StateTransitions = states.Select((_, i) => transitions.Where(t => t.From == i).ToArray()).ToArray();
    }

    public string Name { get; }

    /// <summary>The layer's starting weight, 0 to 1.</summary>
    public float Weight { get; }

    /// <summary>Bone paths the layer animates, each with everything below it; empty: every bone.</summary>
    public IReadOnlyList<string> Mask { get; }

    /// <summary>Whether the layer runs the inverse-kinematics callbacks.</summary>
    public bool IkPass { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Index of the state the layer starts in.</summary>
    public int DefaultState { get; }

    internal AnimatorTransition[] AnyStateTransitions { get; }

    internal AnimatorTransition[][] StateTransitions { get; }

    /// <summary>The names of the states reachable from the state named <paramref name="start"/> (itself first), any-state transitions included.</summary>
    public IReadOnlyList<string> ReachableFrom(string start)
    {
        var reached = new List<int>();
        for (var s = 0; s < States.Count; s++)
        {
            if (States[s].Name == start)
            {
                reached.Add(s);
                break;
            }
        }

        for (var i = 0; i < reached.Count; i++)
        {
            foreach (var t in StateTransitions[reached[i]].Concat(AnyStateTransitions))
            {
                if (!reached.Contains(t.To))
                {
                    reached.Add(t.To);
                }
            }
        }

        return [.. reached.Select(s => States[s].Name)];
    }

    /// <summary>Index of the state named or identified by <paramref name="id"/>, or -1.</summary>
    public int IndexOf(int id)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// An animator controller loaded from content ("animations/officer"): parameters with their defaults
/// and layers of states and transitions. Immutable once loaded and shared by every animator using it.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
    }

    /// <summary>The content name it was loaded as.</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    /// <summary>At least one; the first is the base layer.</summary>
    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public override string ToString() => Name;
}
