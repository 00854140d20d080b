namespace Lightfinger.Game.Hand;

/// <summary>Which finger a <see cref="FingerIKController"/> drives (a label; no behaviour depends on it).</summary>
public enum FingerType
{
    Thumb = 0,
    Index = 1,
    Middle = 2,
    Ring = 3,
    Pinky = 4,
}

/// <summary>The three places a finger's target can rest.</summary>
public enum FingerState
{
    Open = 0,
    Closed = 1,
    Half = 2,
}
