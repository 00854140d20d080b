namespace Lightfinger.Platform.Animation;

/// <summary>
/// An animation clip loaded from content ("animations/officer/walk"): a length, whether it loops,
/// tracks addressed by bone path and events sorted by time. Immutable once loaded and shared by every
/// animator that plays it; an animator binds the paths to its own bones.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Tracks = tracks;
        Events = events;
    }

    /// <summary>The content name it was loaded as ("animations/officer/walk").</summary>
    public string Name { get; }

    /// <summary>Seconds, greater than 0.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts again after <see cref="Length"/>; another one holds its last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Sorted by <see cref="AnimationEvent.Time"/>.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Where in the clip a state that has played <paramref name="stateTime"/> seconds is.</summary>
    public float ClipTime(float stateTime) =>
        Loop ? (stateTime >= Length ? stateTime % Length : stateTime) : Math.Min(stateTime, Length);

    public override string ToString() => Name;
}

/// <summary>
/// At <see cref="Time"/> seconds into its clip, call the <c>[Bindable]</c> operation
/// <see cref="Operation"/> of the <see cref="ComponentType"/> component on the animator's object.
/// </summary>
public sealed record AnimationEvent(float Time, string ComponentType, string Operation, string? Argument)
{
    /// <summary>The line of its clip file it is written on (for error messages).</summary>
    internal int Line { get; init; }
}
