using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using System.Numerics;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Turns its object every frame so that its forward axis points away from the main camera with world up kept up:
/// a sign or a speech mark whose face (drawn on its -Z side) the camera always reads. A camera that goes missing is
/// looked up again.
/// </summary>
public sealed class LookAtCamera : Component
{
    /// <summary>The main camera, found on the first frame and again whenever it is missing.</summary>
    public Camera? mainCamera;

    protected override void OnFirstFrame() => mainCamera = Camera.Main(Runtime);

    protected override void OnUpdate()
    {
        if (!mainCamera.IsAlive())
        {
            mainCamera = Camera.Main(Runtime);
            return;
        }

        var away = Transform.Position - mainCamera.Transform.Position;
        Transform.Rotation = Rotations.LookRotation(away, Vector3.UnitY);
    }
}
