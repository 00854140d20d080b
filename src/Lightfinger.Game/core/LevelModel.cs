using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Core;

/// <summary>One level: its name and template (in the authored list) or instance (the current level).</summary>
[Serializable]
public sealed class LevelModel
{
    public string levelName = string.Empty;

    /// <summary>
    /// The level template in the authored list (a stand-in: the level's file is read and checked when it is first
    /// played); the built instance in the current level's record.
    /// </summary>
    [LoadedWhenUsed]
    public GameObject? levelObj;

    /// <summary>The controller on the instance's root; empty in the authored list.</summary>
    [NonSerialized]
    public LevelController? levelController;
}

/// <summary>The hand's position for one stage of a level.</summary>
[Serializable]
public sealed class LevelStatesConfig
{
    /// <summary>Stage number; 0 is the stage at load.</summary>
    public int levelStateID;

    /// <summary>World position of the hand's root in this stage.</summary>
    public System.Numerics.Vector3 stateHandOffset;
}
