using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Desktop;

/// <summary>
/// The collider view for level authors: while <see cref="Enabled"/>, every collider of a
/// physics runtime is turned into wire lines (see <see cref="ColliderWires"/>)
/// that the renderer draws over the scene. <see cref="ToggleKey"/> switches it. Main thread only;
/// the shape list and line list are reused, so a steady scene allocates nothing.
/// </summary>
internal sealed class PhysicsDebugView
{
    public const Key ToggleKey = Key.F3;

    private readonly List<ColliderDebugShape> shapes = new(64);

    public bool Enabled { get; set; }

    /// <summary>Switches the view when <see cref="ToggleKey"/> went down in the runtime's last frame. Call once per game frame.</summary>
    public void HandleInput(GameRuntime runtime)
    {
        if (runtime.Input.WasKeyPressed(ToggleKey))
        {
            Enabled = !Enabled;
        }
    }

    /// <summary>
    /// Replaces <paramref name="lines"/> with the wires of every collider when enabled (empty otherwise).
    /// Moving bodies' wires follow the interpolated poses the meshes are drawn with.
    /// </summary>
    public void Gather(GameRuntime runtime, float interpolationAlpha, FrameList<WireLine> lines)
    {
        lines.Clear();
        if (!Enabled || runtime.Physics is not { } physics)
        {
            return;
        }

        shapes.Clear();
        physics.GetDebugShapes(shapes);
        foreach (var shape in shapes)
        {
            var world = shape.World;
            if (!shape.IsStatic && shape.Collider.AttachedRigidBody is { } body)
            {
                world *= body.GetRenderCorrection(interpolationAlpha);
            }

            ColliderWires.Add(shape, world, lines);
        }

        shapes.Clear();
    }
}
