using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Camera scene poses that belong to one level (the proposal's view of the couple): while enabled they
/// stand in front of the camera's own poses, so a type the level authors is found here first.
/// </summary>
public sealed class LevelCameraPoses : Component
{
    public List<CameraScenePosition> cameraScenePositions = new();

    private CameraController? _camera;

    protected override void OnEnabled()
    {
        _camera = CameraController.instance;
        _camera?.cameraScenePositions.InsertRange(0, cameraScenePositions);
    }

    protected override void OnDisabled()
    {
        if (_camera.IsAlive())
        {
            foreach (var pose in cameraScenePositions)
            {
                _camera.cameraScenePositions.Remove(pose);
            }
        }

        _camera = null;
    }
}
