using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// Camera scene poses that belong to one level (the proposal's view of the couple): while enabled they
/// stand in front of the camera's own poses, so a type the level authors is found here first. With
/// <see cref="countDownOnFirstPose"/> the count-down holds the camera still on the first of them, in
/// place of its glide down to play; disabling gives the camera back its own count-down.
/// </summary>
public sealed class LevelCameraPoses : Component
{
    public List<CameraScenePosition> cameraScenePositions = new();

    /// <summary>The count-down watches the level's opening pose (its scene plays out from there).</summary>
    public bool countDownOnFirstPose;

    private CameraController? _camera;
    private (Vector3 InitPos, Vector3 InitRot, Vector3 EndPos, Vector3 EndRot)? _ownCountDown;

    protected override void OnEnabled()
    {
        _camera = CameraController.instance;
        if (_camera is null)
        {
            return;
        }

        _camera.cameraScenePositions.InsertRange(0, cameraScenePositions);
        if (countDownOnFirstPose && cameraScenePositions.Count > 0 && cameraScenePositions[0] is { } pose)
        {
            _ownCountDown = (_camera.startInitPos, _camera.startInitRot, _camera.startEndPos, _camera.startEndRot);
            _camera.startInitPos = _camera.startEndPos = pose.pos;
            _camera.startInitRot = _camera.startEndRot = pose.rot;
        }
    }

    protected override void OnDisabled()
    {
        if (_camera.IsAlive())
        {
            foreach (var pose in cameraScenePositions)
            {
                _camera.cameraScenePositions.Remove(pose);
            }

            if (_ownCountDown is { } own)
            {
                (_camera.startInitPos, _camera.startInitRot, _camera.startEndPos, _camera.startEndRot) = own;
            }
        }

        _ownCountDown = null;
        _camera = null;
    }
}
