using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// A yellow ray looking down a dark room from the game's camera angle, drawn with and without its footprint at the
/// hand's height: with it, the footprint shows bright where its outline says and the cone near the eye is fainter than
/// the cone drawn whole; also where a figure lies just below it (a seated reader's lap under his own look). Writes
/// cone-footprint.png and cone-footprint-over-figure.png into the test screenshots folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConeFootprintShotTests(WindowFixture fixture)
{
    private const float HandHeight = 0.75f;
    private const float Reach = 0.42f;

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFootprint_ShowsBrightWhereItsOutlineLies_AndTheConeFainter(bool overAFigure)
    {
        var host = fixture.Host;
        ConeFootprint? footprint = null;
        GameObject? ray = null;
        Scene? stage = null;
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("ray stage", scene =>
            {
                stage = scene;
                var camera = scene.CreateObject("Main Camera");
                camera.AddComponent<Camera>().Background = new Platform.Rendering.Color(0.1f, 0.1f, 0.12f);
                camera.Transform.Position = new Vector3(0, 7.7f, -4.5f);
                camera.Transform.EulerAngles = new Vector3(56, 0, 0);
                var floor = scene.CreateObject("Floor").AddComponent<MeshRenderer>();
                floor.Mesh = PrimitiveMesh.Plane;
                floor.Material.Color = new Platform.Rendering.Color(0.2f, 0.2f, 0.22f);
                floor.Material.Unlit = true;
                ray = scene.CreateObject("Ray");
                ray.Transform.Position = new Vector3(0, 2f, 3f);
                ray.Transform.EulerAngles = new Vector3(34, 200, 0);
                ray.Transform.LocalScale = new Vector3(2f, 1.2f, 4.2f);
                var cone = ray.AddComponent<MeshRenderer>();
                cone.Mesh = PrimitiveMesh.Cone;
                cone.Material.Color = new Platform.Rendering.Color(1f, 0.93f, 0.45f, 0.35f);
                cone.Material.Transparent = true;
                cone.Material.Unlit = true;
                footprint = ray.AddComponent<ConeFootprint>();
                footprint.Height = HandHeight;
            })],
            Log = new RecordingLog(),
            Input = host.CreateInput(NoInput.Instance),
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        host.Attach(runtime);
        runtime.Boot();
        var world = ray!.Transform.LocalToWorld;
        var outline = new Vector2[ConeFootprint.MaxOutlinePoints];
        int count = ConeFootprint.Outline(world, HandHeight, Reach, outline);
        Assert.True(count >= 3);
        var inside = outline[..count].Aggregate(Vector2.Zero, (s, p) => s + p) / count;
        // On the cone's axis a tenth of the way from the eye: high above the hand's reach, outside the footprint.
        var nearEye = Vector3.Transform(new Vector3(0, 0, 0.12f), world);
        Assert.True(nearEye.Y > HandHeight + Reach + 0.2f);
        if (overAFigure)
        {
            // A dark figure whose top lies a little below the footprint, all round its middle.
            var lap = stage!.CreateObject("Lap");
            lap.AddComponent<Figure>();
            lap.Transform.Position = new Vector3(inside.X, 0.25f, inside.Y);
            lap.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.8f);
            var body = lap.AddComponent<MeshRenderer>();
            body.Mesh = PrimitiveMesh.Box;
            body.Material.Color = new Platform.Rendering.Color(0.2f, 0.22f, 0.3f);
            body.Material.Unlit = true;
        }

        footprint!.Reach = -1f;
        var whole = ImagePixels.SettledFrame(host, runtime, null);
        footprint.Reach = Reach;
        var drawn = ImagePixels.SettledFrame(host, runtime, Path.Combine(WindowFixture.ShotDirectory, overAFigure ? "cone-footprint-over-figure.png" : "cone-footprint.png"));
        try
        {
            var frame = new SceneFrame();
            SceneGatherer.Gather(runtime, frame, 540f / 960f);
            var atFootprint = frame.Camera.WorldToScreen(new Vector3(inside.X, HandHeight, inside.Y), 540, 960, out _);
            var atEye = frame.Camera.WorldToScreen(nearEye, 540, 960, out _);
            Assert.InRange(atFootprint.Y, 0, 959);

            Assert.True(Yellow(drawn, atFootprint) > Yellow(whole, atFootprint) + 15,
                $"the footprint shows bright at {atFootprint}: {Yellow(drawn, atFootprint)} against {Yellow(whole, atFootprint)} with the cone alone");
            Assert.True(Yellow(drawn, atEye) + 15 < Yellow(whole, atEye),
                $"the cone near the eye is fainter: {Yellow(drawn, atEye)} against {Yellow(whole, atEye)} drawn whole");
        }
        finally
        {
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(drawn);
        }
    }

    /// <summary>How yellow the pixels round a point are: red and green above blue, averaged over a small patch.</summary>
    private static int Yellow(Image image, Vector2 at)
    {
        int sum = 0, n = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = Raylib.GetImageColor(image, (int)at.X + dx, (int)at.Y + dy);
                sum += ((c.R + c.G) / 2) - c.B;
                n++;
            }
        }

        return sum / n;
    }
}
