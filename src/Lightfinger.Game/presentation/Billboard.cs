using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Points its object's forward axis along the line from the camera to the object every frame. The camera is looked
/// up once, on the first frame; without one the object stays as it is. An object on the camera itself gets no
/// direction (identity rotation).
/// </summary>
public sealed class Billboard : Component
{
    private const float SameSpot = 0.00001f;

    /// <summary>The main camera, found on the first frame.</summary>
    public Camera? Cam;

    protected override void OnFirstFrame() => Cam = Camera.Main(Runtime);

    protected override void OnUpdate()
    {
        if (!Cam.IsAlive())
        {
            return;
        }

        var d = Transform.Position - Cam.Transform.Position;
        var dir = d.Length() <= SameSpot ? Vector3.Zero : Vector3.Normalize(d);
        Transform.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }
}
