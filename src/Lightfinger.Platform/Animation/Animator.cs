using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Animation;

/// <summary>
/// An animation state machine's parameters and current state. Parameters are addressed by name or by
/// the identifier <see cref="AnimatorIds.FromName"/> gives the name; both forms reach the same value.
/// Main thread only.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, bool> _bools = new();
    private readonly HashSet<int> _triggers = new();

    /// <summary>The state played when the animator wakes.</summary>
    public string DefaultState { get; set; } = "Idle";

    /// <summary>The state last played (by <see cref="Play(string)"/> or a trigger of the same name).</summary>
    [NotAuthored]
    public string CurrentState { get; private set; } = "Idle";

    /// <summary>Playback speed factor of the current state.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value) => SetFloat(AnimatorIds.FromName(name), value);

    public void SetFloat(int id, float value) => _floats[id] = value;

    public float GetFloat(string name) => GetFloat(AnimatorIds.FromName(name));

    public float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetBool(string name, bool value) => SetBool(AnimatorIds.FromName(name), value);

    public void SetBool(int id, bool value) => _bools[id] = value;

    public bool GetBool(string name) => GetBool(AnimatorIds.FromName(name));

    public bool GetBool(int id) => _bools.TryGetValue(id, out bool v) && v;

    public void SetTrigger(string name)
    {
        SetTrigger(AnimatorIds.FromName(name));
        CurrentState = name;
    }

    public void SetTrigger(int id) => _triggers.Add(id);

    public void ResetTrigger(int id) => _triggers.Remove(id);

    /// <summary>Whether the trigger is set and not yet consumed or reset.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>Plays the named state from its start.</summary>
    public void Play(string state) => CurrentState = state;

    protected internal override void OnWake() => CurrentState = DefaultState;
}
