using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object and holds the parameters
/// its transitions read. Parameters are addressed by name or by the identifier
/// <see cref="AnimatorIds.FromName"/> gives the name; both forms reach the same value. Without a
/// controller it only stores parameters and the state last played.
/// <para>Each frame, after every update, delayed call and routine and before any late update, the
/// runtime's animation pass runs, in this order:</para>
/// <list type="number">
/// <item>every enabled animator, in the order they were enabled, advances each layer by the frame time
/// × <see cref="Speed"/> × the state's speed (× its speed parameter): the state and the one fading out
/// move on, then the first transition that holds (any-state transitions first, then the state's own, each
/// in written order; none while a cross-fade runs) starts, consuming the triggers it tested; then the
/// pose is blended (base layer, then each override layer on its mask by its weight) and written to the
/// bones;</item>
/// <item>the animation events each animator's clips crossed fire, animator by animator, each in the
/// order its time was crossed: each event exactly once per crossing, also when one frame crosses it
/// several times, when a loop wraps, and in a state a transition is leaving; none at speed 0, and none
/// for time skipped by <see cref="Play(string)"/>;</item>
/// <item>the inverse-kinematics pass: for each animator, for each layer that asks for it, every enabled
/// <see cref="IAnimatorIK"/> component on the animator's object sets limb goals
/// (<see cref="SetGoalPosition"/>, <see cref="SetGoalWeight"/>); then the two-bone solver moves each
/// limb of the object's <see cref="HumanoidRig"/> with a weight above 0 towards its goal;</item>
/// <item>every enabled <see cref="TwoBoneIKConstraint"/>, in the order they were enabled, is solved;</item>
/// <item>every enabled <see cref="Physics.Ragdoll"/> takes the bones' pose as its animated pose and, unless it is
/// fully pinned, poses the bones from its bodies (the next pass first gives those bones their animated pose back).</item>
/// </list>
/// A goal's weight is 0 again at the start of each frame's pass. Main thread only; allocates nothing per
/// frame once its controller is bound.
/// </summary>
public sealed partial class Animator : Component
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly HashSet<int> _triggers = new();
    private AnimatorController? _controller;

    /// <summary>The controller it plays, written in content by file name ("animations/officer"); null: none.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller != value)
            {
                _controller = value;
                Unbind();
            }
        }
    }

    /// <summary>
    /// The state played when the animator wakes. With a controller, the base layer starts in it when it
    /// names one of the layer's states, and in the layer's default state otherwise.
    /// </summary>
    public string DefaultState { get; set; } = "Idle";

    /// <summary>
    /// The base layer's state (during a cross-fade, the one fading in). Without a controller, the state
    /// last played by <see cref="Play(string)"/> or a trigger of the same name.
    /// </summary>
    [NotAuthored]
    public string CurrentState { get; private set; } = "Idle";

    /// <summary>Playback speed factor of every layer; 0 stops time (no events fire), below 0 counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => SetFloat(AnimatorIds.FromName(name), value);

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(string name) => GetFloat(AnimatorIds.FromName(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetBool(string name, bool value) => SetBool(AnimatorIds.FromName(name), value);

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(string name) => GetBool(AnimatorIds.FromName(name));

    public bool GetBool(int id) => _bools.TryGetValue(id, out bool v) && v;

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        SetTrigger(AnimatorIds.FromName(name));
        if (_controller is null)
        {
            CurrentState = name;
        }
    }

    public void SetTrigger(int id) => _triggers.Add(id);

    public void ResetTrigger(string name) => ResetTrigger(AnimatorIds.FromName(name));

    public void ResetTrigger(int id) => _triggers.Remove(id);

    /// <summary>Whether the trigger is set and not yet consumed or reset.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    public bool IsTriggerSet(string name) => IsTriggerSet(AnimatorIds.FromName(name));

    /// <summary>
    /// Plays the named state from its start at once, ending any cross-fade: on the first layer that has
    /// it. An unknown state is logged as a warning and nothing changes.
    /// </summary>
    public void Play(string state) => Play(AnimatorIds.FromName(state), -1, 0f, state);

    /// <summary>
    /// Plays the named state on layer <paramref name="layer"/> (-1: the first layer that has it) at
    /// <paramref name="normalizedTime"/> (0 its start, 1 one play of its clip), at once.
    /// </summary>
    public void Play(string state, int layer, float normalizedTime = 0f) => Play(AnimatorIds.FromName(state), layer, normalizedTime, state);

    /// <summary>As <see cref="Play(string, int, float)"/> with the state's identifier.</summary>
    public void Play(int stateId, int layer = -1, float normalizedTime = 0f) => Play(stateId, layer, normalizedTime, null);

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>The weight of layer <paramref name="layer"/> (the base layer's is always 1); 0 for no such layer.</summary>
    public float GetLayerWeight(int layer) => EnsureBound() && (uint)layer < (uint)_layers!.Length ? (layer == 0 ? 1f : _layers[layer].Weight) : 0f;

    /// <summary>Sets an override layer's weight, clamped to 0..1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (EnsureBound() && layer > 0 && layer < _layers!.Length)
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>What layer <paramref name="layer"/> plays now (default when there is no such layer).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!EnsureBound() || (uint)layer >= (uint)_layers!.Length)
        {
            return default;
        }

        var p = _layers[layer];
        var state = _controller!.Layers[layer].States[p.State];
        return new AnimatorStateInfo(state.Name, state.Id, LayerPlayback.Normalized(state, p.Time, p.Loops), state.Length, p.IsFading);
    }

    /// <summary>Whether layer <paramref name="layer"/> is cross-fading between two states.</summary>
    public bool IsInTransition(int layer) => EnsureBound() && (uint)layer < (uint)_layers!.Length && _layers[layer].IsFading;

    protected internal override void OnBuiltInactive()
    {
        // Bound, not woken: the state it shows stays the authored one until the wake.
        var shown = CurrentState;
        EnsureBound();
        CurrentState = shown;
    }

    protected internal override void OnWake()
    {
        CurrentState = DefaultState;
        if (_layers is null)
        {
            EnsureBound();
        }
        else
        {
            // Bound while inactive: the state shown is the bound one, as a wake that binds leaves it.
            UpdateCurrentState();
        }
    }

    protected internal override void OnEnabled() => GameObject.Runtime?.Animation.Add(this);

    protected internal override void OnDisabled() => GameObject.Runtime?.Animation.Remove(this);

    private void Play(int stateId, int layer, float normalizedTime, string? name)
    {
        if (!EnsureBound())
        {
            CurrentState = name ?? CurrentState;
            return;
        }

        for (var l = layer < 0 ? 0 : layer; l < _layers!.Length && (layer < 0 || l == layer); l++)
        {
            var states = _controller!.Layers[l].States;
            var index = _controller.Layers[l].IndexOf(stateId);
            if (index >= 0)
            {
                _layers[l].Start(states, index, normalizedTime);
                UpdateCurrentState();
                return;
            }
        }

        var log = GameObject.Runtime?.Log;
        log?.Warning($"Animator on {GameObject.Name}: no state {name ?? stateId.ToString(System.Globalization.CultureInfo.InvariantCulture)} in {_controller!.Name}{(layer >= 0 ? " layer " + layer : "")}");
    }
}

/// <summary>What a layer plays: its state's name and identifier, its normalised time (1 per play of the clip), the clip's length in seconds, and whether it is cross-fading.</summary>
public readonly record struct AnimatorStateInfo(string? Name, int Id, float NormalizedTime, float Length, bool IsInTransition)
{
    public bool IsName(string name) => Name == name;
}
