namespace Lightfinger.Game.Hand;

/// <summary>The hand's poses. Each is a captured set of bone transforms, blended by <see cref="HandController"/>.</summary>
public enum HandAnimationState
{
    /// <summary>Open hand: the start pose, and the pose after a drop, when moving away from an item, and at a level's end with nothing held.</summary>
    Idle = 0,

    /// <summary>Pressing briefcase buttons.</summary>
    IndexFingerPointing = 1,

    /// <summary>Holding money.</summary>
    Grabbing = 2,

    /// <summary>Holding a key, a ring or the bag holder.</summary>
    HoldingKey = 3,
}
