namespace Lightfinger.Game.Characters;

/// <summary>What a police officer is doing; one at a time. <see cref="OfficerStates"/> says what moves him on.</summary>
public enum OfficerState
{
    /// <summary>Awake at his post: blinking, watching with his ray (and, on guard, checking the space in front of him).</summary>
    OnDuty,

    /// <summary>Nodding off: a moment's wait, the sleeping pose, then his eyes close and his ray shrinks.</summary>
    DozingOff,

    /// <summary>Fast asleep with his eyes shut: he snores and the sleeping effect rises.</summary>
    Snoring,

    /// <summary>Alerted within his alert window: eyes open as far as his alertness, each near approach of the hand an alert step.</summary>
    Stirring,

    /// <summary>Alerted with the window spent: his alertness cools back to sleep, the hand no longer watched.</summary>
    Settling,

    /// <summary>Woken (or the level lost while he slept): the hand cuffed, his eyes open, a laugh, the level lost.</summary>
    Woken,

    /// <summary>Walking off for the fallen cup and back, his pick-up scenario.</summary>
    PickingUp,

    /// <summary>Turned on the thief after a loss: cup dropped, bat out, his angry scenario; never asleep again.</summary>
    Angry,
}

/// <summary>What happens to an officer that can move him from one <see cref="OfficerState"/> to another.</summary>
public enum OfficerEvent
{
    /// <summary>He is sent to sleep (the level's start for an officer who can sleep).</summary>
    Sleep,

    /// <summary>His eyes have closed at the end of dozing off.</summary>
    EyesShut,

    /// <summary>A sleeping frame with his alertness up and his alert window still open.</summary>
    Alerted,

    /// <summary>A sleeping frame with his alertness up and his alert window spent.</summary>
    AlertSpent,

    /// <summary>A sleeping frame with his alertness back below waking him at all.</summary>
    Calmed,

    /// <summary>His sleep ends: woken by alertness, a bump or a hand within his spot distance, or a loss.</summary>
    Woke,

    /// <summary>The cup's noise (or an authored reach) starts his pick-up scenario.</summary>
    CupNoise,

    /// <summary>His pick-up scenario is over.</summary>
    ScenarioEnded,

    /// <summary>The level was lost: he turns on the thief.</summary>
    TurnedOnThief,
}

/// <summary>
/// The officer's state table, read like his animator's transitions: the one place that says which event moves him
/// from which state to which. An event with no row for his state leaves him where he is. His routines raise the
/// events; the sleep routine does what its state says each frame.
/// </summary>
public static class OfficerStates
{
    private static readonly (OfficerState? From, OfficerEvent On, OfficerState To)[] Rows =
    [
        (OfficerState.OnDuty, OfficerEvent.Sleep, OfficerState.DozingOff),
        (OfficerState.PickingUp, OfficerEvent.Sleep, OfficerState.DozingOff),
        (OfficerState.DozingOff, OfficerEvent.EyesShut, OfficerState.Snoring),
        (OfficerState.Snoring, OfficerEvent.Alerted, OfficerState.Stirring),
        // Nudged again once his alert window was spent: he cools without watching the hand.
        (OfficerState.Snoring, OfficerEvent.AlertSpent, OfficerState.Settling),
        (OfficerState.Stirring, OfficerEvent.AlertSpent, OfficerState.Settling),
        (OfficerState.Stirring, OfficerEvent.Calmed, OfficerState.Snoring),
        (OfficerState.Settling, OfficerEvent.Calmed, OfficerState.Snoring),
        (OfficerState.DozingOff, OfficerEvent.Woke, OfficerState.Woken),
        (OfficerState.Snoring, OfficerEvent.Woke, OfficerState.Woken),
        (OfficerState.Stirring, OfficerEvent.Woke, OfficerState.Woken),
        (OfficerState.Settling, OfficerEvent.Woke, OfficerState.Woken),
        (OfficerState.OnDuty, OfficerEvent.CupNoise, OfficerState.PickingUp),
        (OfficerState.PickingUp, OfficerEvent.ScenarioEnded, OfficerState.OnDuty),
        (null, OfficerEvent.TurnedOnThief, OfficerState.Angry),
    ];

    /// <summary>The rows, in order; a null From is any state.</summary>
    public static IReadOnlyList<(OfficerState? From, OfficerEvent On, OfficerState To)> Table => Rows;

    /// <summary>The state <paramref name="on"/> moves an officer in <paramref name="from"/> to (the first matching row), or <paramref name="from"/>.</summary>
    public static OfficerState Next(OfficerState from, OfficerEvent on)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            var (f, e, to) = Rows[i];
            if (e == on && (f is null || f == from))
            {
                return to;
            }
        }

        return from;
    }
}
