namespace Lightfinger.Game.Presentation;

/// <summary>
/// The names of the game's sounds: each is a recipe in <c>content/sounds/NAME.json</c>, played through
/// <c>Runtime.Audio</c> at the moment its summary names. Every name here has a recipe (a test checks).
/// </summary>
public static class Sounds
{
    /// <summary>A UI button clicked (every button, by default).</summary>
    public const string UiClick = "ui_click";

    /// <summary>Each number of the count-down.</summary>
    public const string CountdownBeep = "countdown_beep";

    /// <summary>"GO!" at the end of the count-down.</summary>
    public const string CountdownGo = "countdown_go";

    /// <summary>Looped while an item glows as the hand nears it; louder as the glow builds.</summary>
    public const string Shimmer = "shimmer";

    /// <summary>An item (key, ring, money) taken by the hand.</summary>
    public const string Pickup = "pickup";

    /// <summary>The key going into the lock and turning.</summary>
    public const string KeyTurn = "key_turn";

    /// <summary>The key finished turning: the lock opens.</summary>
    public const string Unlock = "unlock";

    /// <summary>The cell door starting to slide open.</summary>
    public const string DoorSlide = "door_slide";

    /// <summary>A briefcase's code button pressed.</summary>
    public const string BriefcaseButton = "briefcase_button";

    /// <summary>A briefcase's lid opening.</summary>
    public const string BriefcaseLid = "briefcase_lid";

    /// <summary>A bag opening: the stealing bag's mouth as the hand comes over it, a bag pulled by its handle as the pull starts.</summary>
    public const string BagOpen = "bag_open";

    /// <summary>Money dropped into the stealing bag.</summary>
    public const string MoneyDrop = "money_drop";

    /// <summary>A knocked cup starting to fall.</summary>
    public const string CupFall = "cup_fall";

    /// <summary>The cup hitting the floor.</summary>
    public const string CupClatter = "cup_clatter";

    /// <summary>One step of a walking officer, at the officer.</summary>
    public const string Footstep = "footstep";

    /// <summary>Looped at a sleeping officer while asleep.</summary>
    public const string Snore = "snore";

    /// <summary>A sleeping officer's eyes starting to open (he stirs, or wakes at once).</summary>
    public const string Alert = "alert";

    /// <summary>The vision ray catching the hand.</summary>
    public const string Alarm = "alarm";

    /// <summary>The proposing woman's slap.</summary>
    public const string Slap = "slap";

    /// <summary>A laugh at the thief: a woken officer's as he catches the hand, a bystander's as the player loses.</summary>
    public const string Laugh = "laugh";

    /// <summary>The handcuffs closing on the hand (the cuffing arm has reached it).</summary>
    public const string Cuffs = "cuffs";

    /// <summary>The level won.</summary>
    public const string WinJingle = "win_jingle";

    /// <summary>The level lost.</summary>
    public const string LossSting = "loss_sting";
}
