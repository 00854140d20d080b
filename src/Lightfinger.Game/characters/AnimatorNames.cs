namespace Lightfinger.Game.Characters;

/// <summary>
/// The animator parameter and state names the characters' code uses, in one place: the code turns them into ids
/// (<see cref="Core.TextResources"/>) and each character's component declares the ones it drives
/// (SetsAnimatorParameter, ReadsAnimatorState), which <c>validate</c> checks against its controller.
/// </summary>
public static class AnimatorNames
{
    /// <summary>The police officer's controller (animations/officer).</summary>
    public static class Officer
    {
        public const string IdleWall = "IdleWall";
        public const string Walk = "Walk";
        public const string RightPickUp = "RightPickUp";
        public const string BatBeatting = "BatBeatting";
        public const string Turn180 = "Turn_180";
        public const string Sleeping = "Sleeping";
        public const string Win = "Win";

        /// <summary>The startle he plays on waking (the laugh waits for its end).</summary>
        public const string WakeState = "Wake";

        /// <summary>Where every walk of his ends (a patrol stands him at the wall from there).</summary>
        public const string PickUpState = "RightPickUp";
    }

    /// <summary>The proposing man's controller (animations/proposing_man).</summary>
    public static class ProposingMan
    {
        public const string Idle = "Idle";
        public const string Propose = "Propose";
        public const string FailPropose = "FailPropose";
        public const string Angry = "Angry";

        /// <summary>The state whose clip times her answer.</summary>
        public const string ProposeState = "Propose";
    }

    /// <summary>The proposing woman's controller (animations/proposing_woman).</summary>
    public static class ProposingWoman
    {
        public const string Exciting = "Exciting";
        public const string Happy = "Happy";
        public const string Angry = "Angry";
        public const string Crazy = "Crazy";
    }

    /// <summary>The businessman's controller (animations/businessman).</summary>
    public static class Businessman
    {
        public const string CheckAround = "CheckAround";
        public const string Angry = "Angry";
    }

    /// <summary>The bystander's controller (animations/bystander).</summary>
    public static class Bystander
    {
        public const string Idle = "Idle";
        public const string Cry = "Cry";
        public const string Happy = "Happy";
    }
}
