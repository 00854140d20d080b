/*
 * Stages one ball with a trigger collider and compares two settled frames, one without and one
 * with the physics debug view. Pixels gathers the coordinates of matching colours and Centroid
 * averages them, which shows both that the wires appear and that they sit on the mesh. The debug
 * switch belongs to the shared renderer, so it is turned off again at the end.
 */
using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// A blue ball carrying a trigger sphere, right of centre in a dark room: with the physics view on,
/// yellow wires ring the ball where its mesh is drawn; with it off, nothing yellow shows.
/// Writes physics-debug.png into the test screenshots folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PhysicsDebugShotTests(WindowFixture fixture)
{
    [WindowFact]
    public void TriggerWires_ShowOverTheirMesh_OnlyWhileTheViewIsOn()
    {
        var host = fixture.Host;
        // Kept outside the options so that the finally block can dispose what the factory made. It
        // stays null if the factory is not called.
        JitterPhysics? physics = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("trigger stage", scene =>
            {
                var camera = scene.CreateObject("Main Camera");
                camera.AddComponent<Camera>().Background = new Platform.Rendering.Color(0.1f, 0.1f, 0.12f);
                // With no rotation set the camera looks along +Z, so from z -6 it faces the ball
                // at z 0.
                camera.Transform.Position = new Vector3(0, 0, -6);
                var ball = scene.CreateObject("ball");
                ball.Transform.Position = new Vector3(1.2f, 0.5f, 0);
                var mesh = ball.AddComponent<MeshRenderer>();
                mesh.Mesh = PrimitiveMesh.Sphere;
                mesh.Material.Color = new Platform.Rendering.Color(0.1f, 0.2f, 0.9f);
                // Unlit keeps the ball near its own colour, about 26, 51, 230, whatever the
                // lighting. That passes the blue test below and fails the yellow one.
                mesh.Material.Unlit = true;
                var trigger = ball.AddComponent<SphereCollider>();
                trigger.Radius = 0.5f;
                trigger.IsTrigger = true;
            })],
            Log = new RecordingLog(),
            Input = host.CreateInput(NoInput.Instance),
            Physics = rt => physics = new JitterPhysics(rt),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        try
        {
            // Set explicitly for the first capture, as the renderer may have been used by another
            // test.
            host.Renderer.PhysicsDebug.Enabled = false;
            var off = ImagePixels.SettledFrame(host, runtime, null);
            host.Renderer.PhysicsDebug.Enabled = true;
            var on = ImagePixels.SettledFrame(host, runtime, Path.Combine(WindowFixture.ShotDirectory, "physics-debug.png"));
            try
            {
                var blue = Pixels(on, c => c.B > 150 && c.B > c.R + 80);
                var yellowOn = Pixels(on, IsYellow);
                // With the view off there must be no yellow at all, so the yellow counted in the
                // other frame can only come from the wires.
                Assert.Empty(Pixels(off, IsYellow));
                Assert.True(blue.Count > 500, $"the ball's mesh should show, {blue.Count} blue pixels");
                Assert.True(yellowOn.Count > 100, $"the trigger's wires should show, {yellowOn.Count} yellow pixels");
                var ballCentre = Centroid(blue);
                var wireCentre = Centroid(yellowOn);
                // The frame is 540 wide, so 270 is its middle; a mirrored picture would put the
                // ball at x 1.2 on the left.
                Assert.True(ballCentre.X > 270, $"+X is drawn to the right: the ball is at {ballCentre}");
                // Compares centres instead of outlines, which tolerates line thickness while still
                // catching wires drawn at a wrong place or mirrored.
                Assert.True(Vector2.Distance(ballCentre, wireCentre) < 8, $"wires centred on {wireCentre}, the ball on {ballCentre}");
            }
            finally
            {
                Raylib.UnloadImage(off);
                Raylib.UnloadImage(on);
            }
        }
        finally
        {
            host.Renderer.PhysicsDebug.Enabled = false;
            physics?.Dispose();
        }
    }

    // A static trigger's wires are the dimmed yellow.
    private static bool IsYellow(Color c) => c.R > 100 && c.G > 90 && c.B * 3 < c.G;

    /// <summary>
    /// Scans the whole image and returns positions in image pixels, with y growing downwards.
    /// </summary>
    private static List<Vector2> Pixels(Image image, Func<Color, bool> match)
    {
        var found = new List<Vector2>();
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    found.Add(new Vector2(x, y));
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Needs at least one point, since an empty list would give NaN; the count checks come before
    /// the calls.
    /// </summary>
    private static Vector2 Centroid(List<Vector2> points) =>
        points.Aggregate(Vector2.Zero, (sum, p) => sum + p) / points.Count;
}
