/*
 * Gives the rest of the game one place to read fixed values from, with no methods and no state
 * that changes after start-up. Strings and layer numbers are literals, while animator identifiers
 * are computed from names by AnimatorIds.FromName when the type is initialised. No field reads
 * another, so their order is free. An exception in any one initialiser would make every field here
 * unusable, the plain numbers included.
 */
using Lightfinger.Game.Characters;
using Lightfinger.Platform.Animation;

namespace Lightfinger.Game.Core;

/// <summary>
/// The game's shared constants: settings keys, collision layer numbers and animator identifiers.
/// The layer numbers must match the layers the content files give the hand's and the key's colliders.
/// </summary>
public static class TextResources
{
    /// <summary>
    /// The exact text, capitals included, is the key: a value stored under one spelling is not
    /// found under another.
    /// </summary>
    public static readonly string KEY_GAME_LEVEL_INDEX = "Key_LevelIndex";
    public static readonly string KEY_GAME_LEVEL = "key_level_count";

    /// <summary>
    /// Layer numbers, not bit masks: a mask for layer 6 would be 1 &lt;&lt; 6 = 64.
    /// </summary>
    public static readonly int LAYER_PLAYER = 6;
    public static readonly int LAYER_ENEMY = 7;

    /// <summary>The hand's solid bumper: it touches only officers and props.</summary>
    public static readonly int LAYER_PLAYER_BUMPER = 8;
    public static readonly int LAYER_INTERACTABLE = 9;
    public static readonly int LAYER_GROUND = 10;
    public static readonly int LAYER_IGNORE_PLAYER = 11;
    public static readonly int LAYER_KEY = 12;
    /// <summary>
    /// The last bit of a 32-bit mask: 1 &lt;&lt; 31 is negative as an int, so test such a mask with
    /// != 0, not &gt; 0.
    /// </summary>
    public static readonly int LAYER_IGNORE_ALL = 31;

    /// <summary>
    /// Stays a string, unlike the identifiers below, which are ints.
    /// </summary>
    public static readonly string X_ANIMATION = "X_ANIMATION";

    public static readonly int POLICE_WIN_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.Win);
    public static readonly int POLICE_WALK_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.Walk);
    /// <summary>
    /// Spelled out here, as are LeftPickUp and Angry below, so a rename in AnimatorNames does not
    /// reach these three.
    /// </summary>
    public static readonly int POLICE_FAILED_ANIM = AnimatorIds.FromName("Failed");
    public static readonly int POLICE_SLEEPING_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.Sleeping);
    public static readonly int POLICE_TURN_180_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.Turn180);
    public static readonly int POLICE_IDLE_WALL_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.IdleWall);
    public static readonly int POLICE_LEFT_PICK_UP_ANIM = AnimatorIds.FromName("LeftPickUp");
    public static readonly int POLICE_BAT_BEATTING_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.BatBeatting);
    public static readonly int POLICE_RIGHT_PICK_UP_ANIM = AnimatorIds.FromName(AnimatorNames.Officer.RightPickUp);
    public static readonly int POLICE_ANGRY_ANIM = AnimatorIds.FromName("Angry");
    /// <summary>
    /// The ITAVELMON entries take their names from AnimatorNames.Bystander.
    /// </summary>
    public static readonly int ITAVELMON_IDLE_ANIM = AnimatorIds.FromName(AnimatorNames.Bystander.Idle);
    public static readonly int ITAVELMON_CRY_ANIM = AnimatorIds.FromName(AnimatorNames.Bystander.Cry);
    public static readonly int ITAVELMON_HAPPY_ANIM = AnimatorIds.FromName(AnimatorNames.Bystander.Happy);
    public static readonly int PROPOSINGMAN_IDLE_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingMan.Idle);
    public static readonly int PROPOSINGMAN_ANGRY_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingMan.Angry);
    public static readonly int PROPOSINGMAN_PROPOSE_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingMan.Propose);
    public static readonly int PROPOSINGWOMAN_HAPPY_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingWoman.Happy);
    public static readonly int PROPOSINGWOMAN_EXCITING_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingWoman.Exciting);
    public static readonly int PROPOSINGWOMAN_ANGRY_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingWoman.Angry);
    public static readonly int PROPOSINGWOMAN_CRAZY_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingWoman.Crazy);
    public static readonly int PROPOSINGMAN_PROPOSE_FAIL_ANIM = AnimatorIds.FromName(AnimatorNames.ProposingMan.FailPropose);
    /// <summary>
    /// Takes its name from AnimatorNames.Businessman.
    /// </summary>
    public static readonly int BUSSGUY_CHECK_AROUND_ANIM = AnimatorIds.FromName(AnimatorNames.Businessman.CheckAround);
}
