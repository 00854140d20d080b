namespace Lightfinger.Game.Characters;

/// <summary>What one step of an officer's scripted scenario does.</summary>
public enum AnimationScenariosTypes
{
    /// <summary>Turn the officer to an orientation over the step's duration.</summary>
    Rotation = 0,

    /// <summary>Walk the officer to a world position over the step's duration.</summary>
    Position = 1,

    /// <summary>Wait, then take the cup into the hand.</summary>
    PickUp = 2,

    /// <summary>Wait.</summary>
    JustWait = 3,

    /// <summary>Wait, then swing the bat.</summary>
    Angry = 4,
}
