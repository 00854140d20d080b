using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Material = Lightfinger.Platform.Rendering.Material;

namespace Lightfinger.Desktop;

/// <summary>
/// One row of a contact sheet: a name and how to pose the character at a time in seconds; a cell is
/// labelled with the time, or with <see cref="Caption"/> of it when set (what the moment shows).
/// </summary>
internal sealed record SheetRow(string Name, float Length, bool Loops, Action<float> Pose, Func<float, string>? Caption = null);

/// <summary>
/// Renders a character into a grid of cells, one row per clip and one column per sampled moment,
/// each cell seen at the game camera's angle (from above, in front) and framed on the character.
/// Each cell is drawn into the top left of the window and copied out, so the sheet can be larger
/// than the window.
/// </summary>
internal static class ContactSheet
{
    public const int CellWidth = 200;
    public const int CellHeight = 250;
    private const int LabelSize = 10;

    // The game camera's offset from what it follows (game scene's CameraController), seen narrower
    // so the character fills the cell.
    private static readonly Vector3 GameCameraOffset = new(0, 7f, -4.2f);
    private const float FieldOfView = 24f;

    /// <summary>The moments a row is sampled at: a loop over its length, a one-shot from start to end.</summary>
    public static float[] SampleTimes(SheetRow row, int count)
    {
        var times = new float[count];
        for (var i = 0; i < count; i++)
        {
            times[i] = count == 1 ? row.Length * 0.5f
                : row.Loops ? row.Length * i / count
                : row.Length * i / (count - 1);
        }

        return times;
    }

    /// <summary>
    /// Stages a copy of <paramref name="template"/> on <paramref name="host"/> and draws the rows named
    /// in <paramref name="clips"/> (every row when empty) at <paramref name="times"/> moments each.
    /// Returns null, with the names that match no row in <paramref name="unknown"/> and the ones that
    /// exist in <paramref name="known"/>, when a name matches nothing. The objects at the paths in
    /// <paramref name="show"/> (below the character's root) are shown first. The caller unloads the image.
    /// </summary>
    public static Image? Draw(DesktopHost host, GameObject template, IReadOnlyList<string> clips, int times, out List<string> unknown, out List<string> known, IReadOnlyList<string>? show = null)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("sheet stage", BuildStage)],
            Log = new MemoryLog(),
            Input = host.CreateInput(NoInput.Instance),
            ScreenWidth = CellWidth,
            ScreenHeight = CellHeight,
        });
        host.Attach(runtime);
        runtime.Boot();
        var character = runtime.Instantiate(template);
        character.Transform.Position = Vector3.Zero;
        character.Transform.LocalRotation = Rotations.FromEuler(new Vector3(0, 235, 0));
        foreach (var path in show ?? [])
        {
            character.Transform.Find(path)?.GameObject.SetActive(true);
        }

        runtime.Frame(0f);

        var rows = SheetRows.For(character, clips, out unknown, out known);
        return unknown.Count > 0 ? null : Render(host, runtime, character, rows, times);
    }

    /// <summary>
    /// Draws every row of <paramref name="character"/> at <paramref name="times"/> moments into one
    /// image; the caller unloads it. <paramref name="character"/> must live in <paramref name="runtime"/>'s scene.
    /// </summary>
    public static Image Render(DesktopHost host, GameRuntime runtime, GameObject character, IReadOnlyList<SheetRow> rows, int times)
    {
        var sheet = Raylib.GenImageColor(CellWidth * times, CellHeight * Math.Max(1, rows.Count), new Color(18, 20, 28, 255));
        var frame = host.Renderer.LastFrame;
        var focus = character.Transform.Position + new Vector3(0, 1.05f, 0);
        var eye = focus + GameCameraOffset;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var moments = SampleTimes(row, times);
            for (var c = 0; c < moments.Length; c++)
            {
                row.Pose(moments[c]);
                host.Window.BeginFrame();
                Raylib.ClearBackground(new Color(18, 20, 28, 255));
                SceneGatherer.Gather(runtime, frame, (float)CellWidth / CellHeight);
                frame.Camera = PresentationCamera.LookAt(eye, focus, FieldOfView, (float)CellWidth / CellHeight);
                host.Renderer.Scene.Draw(frame, 0, 0, CellWidth, CellHeight, host.Window.Height);
                Rlgl.DrawRenderBatchActive();
                var shot = Raylib.LoadImageFromScreen();
                host.Window.EndFrame();
                var dest = new Rectangle(c * CellWidth, r * CellHeight, CellWidth, CellHeight);
                Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, CellWidth, CellHeight), dest, Color.White);
                Raylib.UnloadImage(shot);
                Label(ref sheet, $"{row.Name}  {row.Caption?.Invoke(moments[c]) ?? $"{moments[c]:0.00}s"}", (int)dest.X, (int)dest.Y);
            }
        }

        return sheet;
    }

    private static void Label(ref Image sheet, string text, int x, int y)
    {
        Raylib.ImageDrawRectangle(ref sheet, x, y, CellWidth, LabelSize + 6, new Color(0, 0, 0, 150));
        Raylib.ImageDrawText(ref sheet, text, x + 4, y + 3, LabelSize, Color.White);
    }

    /// <summary>The stage a sheet is drawn on: a camera and a checkered floor.</summary>
    public static void BuildStage(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        var cam = camera.AddComponent<Platform.Rendering.Camera>();
        cam.Background = new Platform.Rendering.Color(0.55f, 0.72f, 0.84f);
        camera.Transform.Position = GameCameraOffset;
        var floor = scene.CreateObject("Floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Plane;
        renderer.Material = new Material
        {
            Color = new Platform.Rendering.Color(0.80f, 0.74f, 0.62f),
            Texture = ProceduralTexture.Checker,
            TextureScale = new Vector2(10, 10),
        };
    }
}
