using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward axis (+Z).
/// The main camera is the first enabled camera on an active object of the loaded scenes, then of the objects
/// kept across loads.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in world units.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clip distance in world units.</summary>
    public float FarClip { get; set; } = 300f;

    /// <summary>The colour the frame is cleared to before drawing.</summary>
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.88f);

    /// <summary>The main camera of <paramref name="runtime"/>, or null when there is none.</summary>
    public static Camera? Main(GameRuntime runtime) => runtime.Scenes.FindActive<Camera>();
}
