/*
 * Pins down the geometry that drawing relies on, without opening a window: where the camera puts
 * world points, how meshes are drawn nearer or in front, how the viewport fits a window, how
 * outlines grow, and whether scenic textures wrap. Most camera tests share BehindAndAbove and
 * compare points before and after a matrix is applied. The viewport and outline tests check exact
 * numbers, and the texture test compares neighbouring pixel columns.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Tests.Desktop;

public sealed class PresentationMathTests
{
    /// <summary>
    /// Looks from (0, 10, -8) down to (0, 0, 1), so the forward direction is along (0, -10, 9).
    /// </summary>
    private static PresentationCamera BehindAndAbove(float aspect = 540f / 960f)
        => PresentationCamera.LookAt(new Vector3(0, 10, -8), new Vector3(0, 0, 1), 45, aspect);

    [Theory]
    [InlineData(1f, 0f, 0f, "right")]
    [InlineData(-1f, 0f, 0f, "left")]
    [InlineData(0f, 0f, 3f, "up")]
    [InlineData(0f, 0f, -2f, "down")]
    public void WorldToScreen_CameraLookingAlongZ_ShowsPlusXRightAndPlusZUp(float x, float y, float z, string expected)
    {
        var cam = BehindAndAbove();
        var centre = cam.WorldToScreen(new Vector3(0, 0, 1), 540, 960, out _);
        // The offsets are taken from the camera's target, hence z + 1.
        var p = cam.WorldToScreen(new Vector3(x, y, z + 1), 540, 960, out var depth);
        Assert.True(depth > 0);
        var d = p - centre;
        // The larger of the two screen offsets names the direction. Screen y grows downwards, so a
        // negative difference is up.
        var actual = Math.Abs(d.X) > Math.Abs(d.Y) ? (d.X > 0 ? "right" : "left") : (d.Y < 0 ? "up" : "down");
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AMeshDrawnNearerTheCamera_KeepsItsPlaceOnScreen_AndOnlyLosesDepth()
    {
        var cam = BehindAndAbove();
        var world = Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(0.7f, 0.4f, 1.5f);
        // To keep its place on screen a mesh must shrink as it approaches, each point sliding
        // along its own line to the camera. The centre here is about 13.52 away and ends about
        // 13.22 away, a factor of 0.978.
        var nearer = SceneDrawer.TowardCamera(world, cam.Position, 0.3f);

        foreach (var corner in new[] { Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f) })
        {
            var at = cam.WorldToScreen(Vector3.Transform(corner, world), 540, 960, out float depth);
            var moved = cam.WorldToScreen(Vector3.Transform(corner, nearer), 540, 960, out float nearerDepth);
            Assert.Equal(at.X, moved.X, 0.01f);
            Assert.Equal(at.Y, moved.Y, 0.01f);
            // The 0.3 is measured along the line to the camera. Depth is measured along the view
            // axis, so it falls by slightly less.
            Assert.InRange(depth - nearerDepth, 0.2f, 0.3f);
        }

        Assert.Equal(0.3f, Vector3.Distance(world.Translation, cam.Position) - Vector3.Distance(nearer.Translation, cam.Position), 0.001f);
    }

    [Fact]
    public void TheInFrontProjection_KeepsScreenPlaceAndDepthOrder_AndComesBeforeEveryPlainDepth()
    {
        var cam = BehindAndAbove();
        var plain = cam.View * cam.Projection;
        var inFront = cam.View * SceneDrawer.InFrontProjection(cam.Projection);
        // Divides by w after the transform, giving the normalised coordinates in which x and y are
        // the screen place and z the depth.
        static Vector3 Ndc(Vector3 p, Matrix4x4 m)
        {
            var c = Vector4.Transform(new Vector4(p, 1), m);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }

        // A sleeve's near and far points, and a wall far beyond and a cap just in front of the sleeve.
        var sleeveNear = new Vector3(0.3f, 0.8f, -2f);
        var sleeveFar = new Vector3(0.3f, 0.8f, 2f);
        var cap = new Vector3(0.3f, 2.3f, 0f);
        foreach (var p in new[] { sleeveNear, sleeveFar, cap })
        {
            Assert.Equal(Ndc(p, plain).X, Ndc(p, inFront).X, 0.0001f);
            Assert.Equal(Ndc(p, plain).Y, Ndc(p, inFront).Y, 0.0001f);
            Assert.True(Ndc(p, inFront).Z < Ndc(cap, plain).Z, "drawn over the scene");
        }

        Assert.True(Ndc(sleeveNear, inFront).Z < Ndc(sleeveFar, inFront).Z, "nearer stays nearer");
        // Depth runs from -1 to 1 with the near plane at -1, so even the sleeve's far end falls in
        // the nearest tenth.
        Assert.InRange(Ndc(sleeveFar, inFront).Z, -1f, -0.8f);
    }

    [Fact]
    public void WorldToScreen_Target_IsScreenCentre_AndPointsBehindHaveNegativeDepth()
    {
        var cam = BehindAndAbove();
        var centre = cam.WorldToScreen(new Vector3(0, 0, 1), 540, 960, out _);
        Assert.Equal(270f, centre.X, 0.01f);
        Assert.Equal(480f, centre.Y, 0.01f);
        // From the camera this point is at (0, 2, -4); its dot product with (0, -10, 9) is -56, so
        // it lies behind.
        cam.WorldToScreen(new Vector3(0, 12, -12), 540, 960, out var depth);
        Assert.True(depth < 0);
    }

    /// <summary>
    /// A view made only of a rotation and a move has determinant 1; a negative one means that an
    /// axis is reflected.
    /// </summary>
    [Fact]
    public void View_IsMirrored_SoFrontFacesMustBeCulledInsteadOfBackFaces()
    {
        // A mirrored view flips the winding on screen; the renderer relies on this sign.
        Assert.True(BehindAndAbove().View.GetDeterminant() < 0);
    }

    [Fact]
    public void CameraAxes_MatchTheRotation()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.5f, 0f);
        var cam = new PresentationCamera(new Vector3(1, 2, 3), rotation, 60, 1);
        Assert.True(Vector3.Distance(cam.Forward, Vector3.Transform(Vector3.UnitZ, rotation)) < 1e-5f);
        // A point straight ahead projects to the centre of the view.
        var ahead = cam.WorldToScreen(cam.Position + (cam.Forward * 5), 100, 100, out _);
        Assert.Equal(50f, ahead.X, 0.01f);
        Assert.Equal(50f, ahead.Y, 0.01f);
        // Screen right on the screen is the camera's right axis.
        Assert.True(cam.WorldToScreen(cam.Position + (cam.Forward * 5) + cam.Right, 100, 100, out _).X > 50);
    }

    /// <summary>
    /// The widest shape allowed is 3:4. A 1280x960 window gets 960 * 3 / 4 = 720 across, with bars
    /// of (1280 - 720) / 2 = 280. Narrower windows are used whole, and an empty window still gives
    /// 1x1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 960, 280, 0, 720, 960)]
    [InlineData(400, 1000, 0, 0, 400, 1000)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void Viewport_Fit_PillarboxesOnlyWindowsWiderThanThreeByFour_AndItsSafeAreaIsAllOfIt(int w, int h, int x, int y, int vw, int vh)
    {
        var viewport = GameViewport.Fit(w, h);
        Assert.Equal(new GameViewport(x, y, vw, vh), viewport);
        // The safe area is counted from the viewport's own corner, so it starts at 0, 0 even when
        // bars shift the viewport.
        Assert.Equal(new Platform.Runtime.SafeAreaRect(0, 0, vw, vh), viewport.SafeArea);
    }

    [Fact]
    public void Viewport_PixelConversion_FlipsYAndRemovesTheBars()
    {
        var vp = GameViewport.Fit(1280, 960);
        // The bottom left corner of the picture, just past the left bar, is the origin in game
        // pixels.
        var game = vp.ToGamePixels(new Vector2(280, 960));
        Assert.Equal(Vector2.Zero, game);
        Assert.Equal(new Vector2(280 + 10, 960 - 20), vp.ToWindowPixels(new Vector2(10, 20)));
        Assert.Equal(new Vector2(123, 456), vp.ToGamePixels(vp.ToWindowPixels(new Vector2(123, 456))));
    }

    /// <summary>
    /// The width is added on both sides, so 0.1 adds 0.2 to each extent: the box becomes 2.2, 1.2,
    /// 0.7, whatever its proportions.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box, 2f, 1f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 1f, 4f, 1f)]
    public void OutlineHull_GrowsEachWorldExtentByTwiceTheWidth(PrimitiveMesh mesh, float ex, float ey, float ez)
    {
        var extent = new Vector3(ex, ey, ez);
        var hull = SceneDrawer.OutlineHull(mesh, extent, 0.1f);
        // The hull's local corner, scaled to world size the way the object's transform scales it.
        var local = SceneGatherer.LocalExtent(mesh);
        // Extent / local is the object's scale. The hull acts before it, so a long side needs a
        // smaller factor: 1.05 for the cylinder's 4, but 1.2 for its 1.
        var grown = Vector3.Transform(local / 2, hull) * 2 * extent / local;
        Assert.True(Vector3.Distance(extent + new Vector3(0.2f), grown) < 1e-4f, $"{grown}");
    }
    public static TheoryData<string> ScenicTextures => new() { "Clouds", "Countryside" };

    [Theory]
    [MemberData(nameof(ScenicTextures))]
    public void ScenicTexture_WrapsSideways_WithoutASeamSharperThanItsOwnEdges(string name)
    {
        Func<int, int, (byte R, byte G, byte B)> pixel = name == "Clouds" ? ScenicPixels.Clouds : ScenicPixels.Countryside;
        int w = name == "Clouds" ? ScenicPixels.CloudsWidth : ScenicPixels.CountryWidth;
        int h = name == "Clouds" ? ScenicPixels.CloudsHeight : ScenicPixels.CountryHeight;
        // Sums the colour differences between two whole columns, so a larger result is a sharper
        // vertical edge.
        int Step(int a, int b)
        {
            int sum = 0;
            for (var y = 0; y < h; y++)
            {
                var (p, q) = (pixel(a, y), pixel(b, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }

            return sum;
        }

        // Covers neighbours inside the image only; the pair of last and first column is the seam
        // being judged.
        int sharpest = Enumerable.Range(0, w - 1).Max(x => Step(x, x + 1));
        Assert.True(Step(w - 1, 0) <= sharpest, $"the seam ({Step(w - 1, 0)}) is sharper than any edge inside ({sharpest})");
        var colours = Enumerable.Range(0, w).SelectMany(x => Enumerable.Range(0, h).Select(y => pixel(x, y))).Distinct().Count();
        // A flat image would pass the seam check with 0 on both sides, so a minimum of distinct
        // colours is required too.
        Assert.True(colours > 20, "a scene, not a flat colour");
    }
}
