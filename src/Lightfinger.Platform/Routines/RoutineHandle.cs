namespace Lightfinger.Platform.Routines;

/// <summary>
/// Names one started routine. Stopping through a handle whose routine has ended, or through the
/// default handle, does nothing.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(RoutineScheduler.Entry entry, int generation)
    {
        Entry = entry;
        Generation = generation;
    }

    /// <summary>True while the routine it names is still running.</summary>
    public bool IsRunning => Entry is not null && Entry.Generation == Generation && Entry.IsRunning;

    /// <summary>False for the default (empty) handle.</summary>
    public bool IsSet => Entry is not null;

    internal RoutineScheduler.Entry? Entry { get; }

    internal int Generation { get; }

    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);

    public bool Equals(RoutineHandle other) => Entry == other.Entry && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Entry, Generation);
}
