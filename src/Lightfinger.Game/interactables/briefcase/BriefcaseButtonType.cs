namespace Lightfinger.Game.Interactables;

/// <summary>How one moving part of a briefcase latch moves.</summary>
public enum BriefcaseButtonType
{
    /// <summary>A part that slides in before its partner swings.</summary>
    Button = 0,

    /// <summary>A part that swings.</summary>
    Hinge = 1,
}
