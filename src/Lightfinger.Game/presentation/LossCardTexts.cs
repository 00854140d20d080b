using Lightfinger.Game.Core;

namespace Lightfinger.Game.Presentation;

/// <summary>The loss card's words for each way a level is lost: a short title and a hint of what to do.</summary>
public static class LossCardTexts
{
    public const string CaughtTitle = "Caught!";
    public const string CaughtMessage = "The police got you this time.";

    /// <summary>The title and the message for <paramref name="route"/>; an unknown or missing route gets the general ones.</summary>
    public static (string Title, string Message) For(string? route) => route switch
    {
        LossRoute.Seen => ("Spotted!", "You were seen.\nKeep the hand out of the cone."),
        LossRoute.TooClose => ("Too close!", "Right under his nose.\nGive the guard more room."),
        LossRoute.Contact => ("Bump!", "You bumped into him.\nSteer around the police."),
        LossRoute.Woken => ("He woke up!", "You came too near the sleeper.\nBack off while he stirs."),
        LossRoute.Timeout => ("Time's up!", "He was back before the key was gone."),
        LossRoute.Accepted => ("She said yes!", "The ring was still in his box.\nSteal it before she takes it."),
        LossRoute.GuardNear => ("He heard!", "The guard was by the door.\nWait till he walks away."),
        _ => (CaughtTitle, CaughtMessage),
    };
}
