/*
 * Checks UI layout arithmetic and label text storage against hand-worked values. The rectangle and
 * canvas-scale theories call the components directly on template objects, with no runtime. The
 * safe-area test instead builds a scene, sets the screen and advances one frame, because it checks
 * anchors written while the runtime runs and the rectangle that then results for a child.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// Arguments are x, y, width and height, so the right edge is 500 and the top edge, with y
    /// growing upwards, is 250.
    /// </summary>
    private static readonly UiRect Parent = new(100, 50, 400, 200);

    /// <summary>
    /// Edges are parent min + anchor × parent size + offset × 2, then scaled about the pivot. In
    /// the last row the centre is (300, 150) and the offsets give (260, 130, 80, 40); halving about
    /// the centre leaves (280, 140, 40, 20).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector3, UiRect> Cases => new()
    {
        // stretched to the parent
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector3.One, Parent },
        // stretched with a 10 px margin (offsets scaled by 2)
        { Vector2.Zero, Vector2.One, new(5, 5), new(-5, -5), Vector3.One, new(110, 60, 380, 180) },
        // a 60×20 box anchored to the top-right corner
        { Vector2.One, Vector2.One, new(-35, -15), new(-5, -5), Vector3.One, new(430, 220, 60, 20) },
        // a centred box scaled to half about its centre pivot
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(-20, -10), new(20, 10), new(0.5f, 0.5f, 1), new(280, 140, 40, 20) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_PlacesByAnchorsOffsetsAndScale(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector3 scale, UiRect expected)
    {
        var o = GameObject.CreateTemplate("e");
        o.Transform.LocalScale = scale;
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        Assert.Equal(expected, rt.Resolve(Parent, canvasScale: 2f));
    }

    /// <summary>
    /// The expected values fit a 1080×1920 reference. At 540×1920 the width ratio is 0.5 and the
    /// height ratio 1, so match 0 picks 0.5 and match 1 picks 1. The first two rows have equal
    /// ratios, so match cannot change them.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(540, 1920, 0f, 0.5f)]
    [InlineData(540, 1920, 1f, 1f)]
    public void CanvasScale_MatchesWidthAndHeight(int w, int h, float match, float expected)
    {
        var canvas = GameObject.CreateTemplate("c").AddComponent<UiCanvas>();
        canvas.Match = match;
        Assert.Equal(expected, canvas.ScaleFor(new ScreenInfo(w, h)), 0.0001f);
    }

    [Fact]
    public void SafeAreaFitter_WritesTheSafeAreaAsAnchors_AndTheWalkUsesThem()
    {
        GameObject? safe = null, child = null;
        var runtime = TestRuntime.Create(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiCanvas>().Match = 0;
            safe = canvas.CreateChild("Safe");
            safe.AddComponent<RectTransform>();
            safe.AddComponent<SafeAreaFitter>();
            child = safe.CreateChild("Bar");
            child.AddComponent<RectTransform>().Stretch();
        });
        runtime.Screen.Resize(1080, 1920);
        runtime.Screen.SetSafeArea(new SafeAreaRect(0, 100, 1080, 1700));
        // The screen must be set before this frame, in which the fitter turns the safe area into
        // anchors.
        runtime.Frames(1);
        var rt = safe!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, 100f / 1920), rt.AnchorMin);
        // The top edge is 100 + 1700 = 1800, divided by the screen height.
        Assert.Equal(new Vector2(1, 1800f / 1920), rt.AnchorMax);
        Assert.Equal(new UiRect(0, 100, 1080, 1700), Tests.Desktop.UiRects.Of(runtime, child!));
    }

    [Fact]
    public void Label_KeepsItsTextAndANullTerminatedUtf8Copy()
    {
        var label = GameObject.CreateTemplate("l").AddComponent<Label>();
        label.Text = "Coins 12 €";
        // Assigning equal text must leave the version unchanged, so code comparing versions sees
        // no change.
        var v = label.Version;
        label.Text = "Coins 12 €";
        Assert.Equal(v, label.Version);
        Assert.Equal("Coins 12 €", label.Text);
        var bytes = label.Utf8;
        // The euro sign takes three bytes in UTF-8, so the terminator is searched for rather than
        // taken from the string length: 10 characters, 12 bytes.
        var end = bytes.IndexOf((byte)0);
        Assert.Equal("Coins 12 €", System.Text.Encoding.UTF8.GetString(bytes[..end]));
        label.Text = null!;
        Assert.Equal("", label.Text);
        Assert.Equal(0, label.Utf8[0]);
    }
}
