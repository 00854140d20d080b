/*
 * Poses the authored hand in the shared window, captures four views of it per pose and judges the
 * pictures by colour. The test instantiates the template on a simple stage, applies a pose, runs
 * frames for it to take effect, and calls Capture, which draws each quarter through View. SkinMask
 * turns the close view into a pixel mask; the masks are kept and compared pair by pair at the end,
 * so poses that look alike fail. A last capture checks the handcuffs. Captured images are native
 * memory and are unloaded in finally blocks.
 */
using Lightfinger.Hosting;
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Transform = Lightfinger.Platform.Objects.Transform;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Material = Lightfinger.Platform.Rendering.Material;

namespace Lightfinger.Tests.Desktop;

/// <summary>
/// Draws the authored hand (content/templates/hand.json) in each of its four poses and writes one
/// picture per pose into the test screenshots folder, with a green card at the palm pivot and a
/// yellow bead at the index pivot, four views: the game's (top left), a close look
/// from above (top right), the thumb side (bottom left) and the front (bottom right).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HandPoseShotTests(WindowFixture fixture)
{
    /// <summary>
    /// The probes below work in halves of this size, so each view is 270 × 480 pixels; the window
    /// is expected to match.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>Where the game camera sits relative to the moving target (see the hand template's notes).</summary>
    internal static readonly Vector3 GameCameraOffset = new(0f, 6.5f, -4.5f);

    /// <summary>
    /// The order matters: masks are added in the same order, and a failed comparison names its
    /// poses by index.
    /// </summary>
    private static readonly HandAnimationState[] Poses =
        [HandAnimationState.Idle, HandAnimationState.IndexFingerPointing, HandAnimationState.Grabbing, HandAnimationState.HoldingKey];

    [WindowFact]
    public void HandTemplate_InEachPose_DrawsASkinColouredHandThatChangesShape()
    {
        var host = fixture.Host;
        var library = new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry);
        var template = library.LoadTemplate("templates/hand");
        Assert.True(template.IsValid, string.Join("\n", template.Errors));
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("hand stage", BuildStage)],
            Log = new RecordingLog(),
            Input = host.CreateInput(NoInput.Instance),
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        host.Attach(runtime);
        runtime.Boot();
        var hand = runtime.Instantiate(template.Root!).GetComponent<MovingHandController>()!;
        // Taken once, before the poses, so the pictures share the same viewpoints and their masks
        // can be compared pixel by pixel.
        var target = hand.movingTargetTransform!.Position;
        Marker(hand.attachmentPivot!, PrimitiveMesh.Box, new Vector3(0.3f, 0.04f, 0.16f), new Platform.Rendering.Color(0.3f, 0.75f, 0.35f));
        Marker(hand.indexFingerAttachmentPivot!, PrimitiveMesh.Sphere, new Vector3(0.07f), new Platform.Rendering.Color(1f, 0.85f, 0.2f));

        var masks = new List<bool[]>();
        foreach (var pose in Poses)
        {
            hand.handController!.ApplyAnimationState(pose);
            // Gives the blend from the previous pose time to play out; a capture made right away
            // would show a mixture of the two.
            for (var i = 0; i < 20; i++)
            {
                host.RunFrame(runtime);
            }

            var shot = Path.Combine(WindowFixture.ShotDirectory, $"hand-{pose}.png");
            File.Delete(shot);
            var image = Capture(host, runtime, target, shot);
            try
            {
                Assert.True(File.Exists(shot));
                // Reads the top right quarter, the close look from above. It holds 270 × 480 =
                // 129,600 pixels, so 4000 is about 3 per cent of it.
                var mask = SkinMask(image, Width / 2, 0, Width / 2, Height / 2);
                Assert.True(mask.Count(s => s) > 4000, $"{pose}: a hand-sized patch of skin expected in the close view");
                // The game's camera stands much further away, so far fewer skin pixels are enough
                // here.
                var gameView = SkinMask(image, 0, 0, Width / 2, Height / 2);
                Assert.True(gameView.Count(s => s) > 300, $"{pose}: the hand must show in the game's view");
                masks.Add(mask);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        // Caught: the officer's arm brings the cuffs to the wrist (about half a second).
        hand.handController!.ApplyAnimationState(HandAnimationState.Idle);
        hand.GotHandcuffed();
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame(runtime);
        }

        var cuffed = Capture(host, runtime, target, Path.Combine(WindowFixture.ShotDirectory, "hand-Handcuffed.png"));
        try
        {
            var metal = 0;
            for (var y = 0; y < Height / 2; y++)
            {
                for (var x = Width / 2; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(cuffed, x, y);
                    // Grey means bright with red and green each within 25 of blue, as in (180,
                    // 170, 165). Skin needs red more than 50 above blue, so the hand itself cannot
                    // count as metal.
                    metal += c.R > 150 && Math.Abs(c.R - c.B) < 25 && Math.Abs(c.G - c.B) < 25 ? 1 : 0;
                }
            }

            Assert.True(metal > 300, $"grey cuffs expected at the wrist ({metal} pixels)");
        }
        finally
        {
            Raylib.UnloadImage(cuffed);
        }

        // Starting b after a compares each pair once: four poses give six comparisons.
        for (var a = 0; a < masks.Count; a++)
        {
            for (var b = a + 1; b < masks.Count; b++)
            {
                // Counts the positions where one mask has skin and the other has none. This
                // catches a change of outline even when both hands cover the same area.
                var differing = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differing > 800, $"{Poses[a]} and {Poses[b]} look alike from above ({differing} pixels differ)");
            }
        }
    }

    /// <summary>
    /// The stage camera ends up at (0, 7.25, -4.5) and serves the frames run by the host; the
    /// captured views bring their own cameras. The plane is 10 units wide, so the scale of 2 makes
    /// a floor of 20 × 20.
    /// </summary>
    private static void BuildStage(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0.75f, 0) + GameCameraOffset;
        var floor = scene.CreateObject("Floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Plane;
        renderer.Material = new Material { Color = new Platform.Rendering.Color(0.42f, 0.47f, 0.55f), Texture = ProceduralTexture.Checker, TextureScale = new Vector2(8, 8) };
        floor.Transform.LocalScale = new Vector3(2, 1, 2);
    }

    // What an item hanging there would roughly cover: money at the palm, a key at the index tip.
    private static void Marker(Transform pivot, PrimitiveMesh mesh, Vector3 size, Platform.Rendering.Color color)
    {
        // Being a child of the pivot, the marker follows it through the poses and shows where a
        // held item would go.
        var marker = pivot.GameObject.CreateChild("Marker");
        marker.Transform.LocalScale = size;
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material { Color = color };
    }

    /// <summary>
    /// Draws the four views into one window frame and returns its pixels, which the caller must
    /// unload. The batch is flushed and the screen read before EndFrame presents the picture. The
    /// runtime is not stepped, so all four views show the same moment.
    /// </summary>
    private static Image Capture(DesktopHost host, GameRuntime runtime, Vector3 target, string path)
    {
        // The renderer's own frame object is borrowed as scratch space; each View call refills it.
        var frame = host.Renderer.LastFrame;
        host.Window.BeginFrame();
        Raylib.ClearBackground(new Color(18, 20, 28, 255));
        const int w = Width / 2, h = Height / 2;
        // Eye and aim are both offsets from the target. The game's view looks ahead of the hand
        // and down, with a 60 degree field of view; the other three use narrower angles for a
        // closer look.
        View(host, runtime, frame, 0, 0, w, h, target + GameCameraOffset, target + new Vector3(0, -0.75f, 2f), 60);
        View(host, runtime, frame, w, 0, w, h, target + new Vector3(0, 2.6f, -1.0f), target + new Vector3(0, 0, 0.35f), 40);
        View(host, runtime, frame, 0, h, w, h, target + new Vector3(-4.4f, 0.7f, 0.2f), target + new Vector3(0, -0.1f, 0.2f), 35);
        View(host, runtime, frame, w, h, w, h, target + new Vector3(-0.8f, 1.1f, 3.6f), target + new Vector3(0, -0.1f, 0.3f), 35);
        host.Window.SaveScreenshot(path);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        host.Window.EndFrame();
        return image;
    }

    /// <summary>
    /// Draws the scene into the rectangle at x, y as seen from eye towards at.
    /// </summary>
    private static void View(DesktopHost host, GameRuntime runtime, SceneFrame frame, int x, int y, int w, int h, Vector3 eye, Vector3 at, float fov)
    {
        // The cast makes the aspect 270 / 480 = 0.5625; integer division would give 0.
        SceneGatherer.Gather(runtime, frame, (float)w / h);
        // Set after gathering, so that this camera and not the stage's is the one drawn with.
        frame.Camera = PresentationCamera.LookAt(eye, at, fov, (float)w / h);
        host.Renderer.Scene.Draw(frame, x, y, w, h, host.Window.Height);
    }

    /// <summary>
    /// Gives one flag per pixel of the rectangle, row by row, so masks of equal size can be
    /// compared by index.
    /// </summary>
    private static bool[] SkinMask(Image image, int x0, int y0, int w, int h)
    {
        var mask = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = Raylib.GetImageColor(image, x0 + x, y0 + y);
                // With a width of 270, the pixel at x = 3, y = 2 goes to index 543. A colour like
                // (200, 150, 110) counts as skin: red leads green by 50, green leads blue by 40,
                // and red leads blue by 90.
                mask[(y * w) + x] = IsSkin(c);
            }
        }

        return mask;
    }

    // Warm, light and clearly redder than blue: the hand's skin under the game's light, not the floor or the sleeve.
    private static bool IsSkin(Color c) => c.R > 150 && c.R > c.G + 15 && c.G > c.B + 10 && c.R - c.B > 50;
}
