using Lightfinger.Platform.Runtime;

namespace Lightfinger.Desktop;

/// <summary>
/// Draws a runtime's scenes and UI into the window each frame: lit meshes, blob shadows,
/// outlines, transparent meshes, particles, the physics debug wires when switched on, then the UI. Create after the window opened and
/// dispose before it closes. Main thread only; allocates nothing per frame.
/// </summary>
internal sealed class DesktopRenderer : IDisposable
{
    private readonly SceneDrawer scene = new();
    private readonly UiFont font;
    private readonly UiPainter painter;
    private readonly UiDrawer ui;
    private readonly SceneFrame frame = new();

    /// <summary>Loads the renderer's meshes, shaders and font; <paramref name="cacheDirectory"/> keeps the font's atlas between starts.</summary>
    public DesktopRenderer(string? cacheDirectory = null)
    {
        font = new UiFont(cacheDirectory: cacheDirectory);
        painter = new UiPainter(font);
        ui = new UiDrawer(painter);
    }

    /// <summary>What the last <see cref="Draw"/> drew (read by tests and the benchmark).</summary>
    public SceneFrame LastFrame => frame;

    public SceneDrawer Scene => scene;

    public UiPainter Painter => painter;

    /// <summary>The collider wire view (F3); off unless switched on.</summary>
    public PhysicsDebugView PhysicsDebug { get; } = new();

    /// <summary>
    /// Draws <paramref name="runtime"/>'s loaded scenes into <paramref name="viewport"/> of a window
    /// <paramref name="windowHeight"/> pixels tall. Call between the window's BeginFrame and EndFrame.
    /// <paramref name="interpolationAlpha"/> is the runtime's <c>Time.PhysicsInterpolation</c>: simulated
    /// bodies are drawn that far between their last two steps (1 draws the last step's poses).
    /// </summary>
    public void Draw(GameRuntime runtime, GameViewport viewport, int windowHeight, float interpolationAlpha = 1f)
    {
        SceneGatherer.Gather(runtime, frame, viewport.Aspect, interpolationAlpha);
        PhysicsDebug.Gather(runtime, interpolationAlpha, frame.Wires);
        scene.Draw(frame, viewport.X, viewport.Y, viewport.Width, viewport.Height, windowHeight);
        ui.Draw(runtime, viewport);
    }

    public void Dispose()
    {
        scene.Dispose();
        font.Dispose();
    }
}
