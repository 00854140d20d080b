using Lightfinger.Platform.Objects;
using System.Numerics;

namespace Lightfinger.Desktop;

/// <summary>
/// The view and projection of one camera, in the game's left-handed presentation: the camera
/// looks along its local +Z, local +X is screen right and +Y screen up. The world therefore shows
/// +X to the right when the camera looks along +Z. Matrices use the System.Numerics row-vector
/// convention (transpose them before handing them to raylib).
/// </summary>
internal readonly struct PresentationCamera
{
    public PresentationCamera(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near = 0.1f, float far = 200f)
    {
        Position = position;
        Rotation = Quaternion.Normalize(rotation);
        var camToWorld = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        // Camera-local coordinates are left-handed (z forward); GL's view space looks down -z.
        View = worldToCam * Matrix4x4.CreateScale(1, 1, -1);
        Projection = Perspective(fieldOfViewDegrees * MathF.PI / 180f, aspect, near, far);
        ViewProjection = View * Projection;
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
        Up = Vector3.Transform(Vector3.UnitY, Rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <summary>World direction of screen right.</summary>
    public Vector3 Right { get; }

    /// <summary>World direction of screen up.</summary>
    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static PresentationCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees, float aspect)
        => new(position, Rotations.LookRotation(target - position, Vector3.UnitY), fieldOfViewDegrees, aspect);

    /// <summary>
    /// Pixel position of a world point in a <paramref name="width"/>×<paramref name="height"/> view,
    /// origin top left, y down. <paramref name="depth"/> is the distance along the view direction
    /// (negative behind the camera).
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world, float width, float height, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjection);
        depth = clip.W;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector2((clip.X / w + 1) * 0.5f * width, (1 - clip.Y / w) * 0.5f * height);
    }

    /// <summary>Distance along the view direction, used to sort transparent draws.</summary>
    public float ViewDepth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    // OpenGL clip space: depth -1..1, the camera looking down -z.
    private static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
