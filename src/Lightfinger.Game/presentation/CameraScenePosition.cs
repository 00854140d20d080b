using System.Numerics;

namespace Lightfinger.Game.Presentation;

/// <summary>The camera's authored scene poses.</summary>
public enum ScenePosType
{
    Gameplay = 0,
    Proposing = 1,
}

/// <summary>A camera pose: world position and world Euler angles in degrees.</summary>
[Serializable]
public sealed class CameraScenePosition
{
    public ScenePosType scenePosType;
    public Vector3 pos;
    public Vector3 rot;
}
