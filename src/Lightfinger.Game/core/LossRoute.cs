namespace Lightfinger.Game.Core;

/// <summary>
/// How a level was lost: the word the loss is reported with, recorded in the fail analytics event and
/// used to pick the loss card's text.
/// </summary>
public static class LossRoute
{
    /// <summary>The hand or the stolen item entered a vision cone.</summary>
    public const string Seen = "seen";

    /// <summary>The hand came right up in front of a guarding officer.</summary>
    public const string TooClose = "too-close";

    /// <summary>The hand bumped into an officer.</summary>
    public const string Contact = "contact";

    /// <summary>A sleeping officer woke up.</summary>
    public const string Woken = "woken";

    /// <summary>Time ran out: the officer was back at his post with the key still on its hook.</summary>
    public const string Timeout = "timeout";

    /// <summary>The proposal was accepted with the ring still in the box.</summary>
    public const string Accepted = "accepted";

    /// <summary>The door was unlocked with its guard standing by.</summary>
    public const string GuardNear = "guard-near";

    /// <summary>Every route, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = [Seen, TooClose, Contact, Woken, Timeout, Accepted, GuardNear];
}
