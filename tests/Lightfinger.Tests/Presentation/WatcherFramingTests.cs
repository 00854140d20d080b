using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Tests.Presentation;

/// <summary>
/// The camera's framing rule, checked against the renderer's own projection: the hand and the watchers' eyes end up
/// inside their margins, with the least move.
/// </summary>
public sealed class WatcherFramingTests
{
    private const float Fov = 60f;
    private const float Aspect = 9f / 16f;
    private static readonly Quaternion PlayRotation = Rotations.FromEuler(new Vector3(56f, 0f, 0f));
    private static readonly Vector3 Camera = new(0f, 7.75f, -6.7f);
    private static readonly float TanHalf = MathF.Tan(Fov * MathF.PI / 360f);

    /// <summary>Where a point lands in the view, as shares of the half-width and half-height off centre (x right, y up).</summary>
    private static Vector2 InView(Vector3 camera, Vector3 point)
    {
        var view = new PresentationCamera(camera, PlayRotation, Fov, Aspect);
        var pixel = view.WorldToScreen(point, 900, 1600, out float depth);
        Assert.True(depth > 0f, "The point is behind the camera.");
        return new Vector2((pixel.X / 450f) - 1f, 1f - (pixel.Y / 800f));
    }

    public static TheoryData<Vector3, Vector3, float> Pairs() => new()
    {
        // Hand ahead of the camera; the eye off the right edge (the corridor's guard), off the left, above the top.
        { new Vector3(0f, 0.75f, 0f), new Vector3(3.4f, 1.7f, 1.5f), 0.7f },
        { new Vector3(0.5f, 0.75f, 1f), new Vector3(-3.2f, 1.7f, 0.5f), 0.7f },
        { new Vector3(0f, 0.75f, 0f), new Vector3(0.5f, 1.7f, 9f), 0.7f },
        // Too far apart to fit side by side: the camera pulls back as well.
        { new Vector3(-2f, 0.75f, 0f), new Vector3(4.5f, 1.7f, 1f), 0.7f },
        // Feet near the camera, kept above a panel across the bottom (less room below the centre than above it).
        { new Vector3(0f, 0.75f, 1f), new Vector3(-1f, 0f, -4.6f), 0.45f },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void AnEyeOutsideItsMargin_IsBroughtToItsEdge_AndTheHandStaysInside(Vector3 hand, Vector3 eye, float marginBelow)
    {
        var before = InView(Camera, eye);
        Assert.True(MathF.Abs(before.X) > 0.75f || before.Y > 0.7f || before.Y < -marginBelow, "The case needs an eye outside its margin to start with.");

        var framed = WatcherFraming.Frame(Camera, PlayRotation, TanHalf, Aspect, [new(hand, 0.8f, 0.8f), new(eye, 0.75f, 0.7f, marginBelow)], maxPullBack: 10f);

        var e = InView(framed, eye);
        var h = InView(framed, hand);
        Assert.InRange(MathF.Abs(e.X), 0f, 0.7501f);
        Assert.InRange(e.Y, -marginBelow - 1e-4f, 0.7001f);
        Assert.InRange(MathF.Abs(h.X), 0f, 0.8001f);
        Assert.InRange(MathF.Abs(h.Y), 0f, 0.8001f);
        // The least move: the eye sits on its margin on the axis that moved it (nothing is pushed further in).
        Assert.True(MathF.Abs(MathF.Abs(e.X) - 0.75f) < 1e-3f || MathF.Abs(e.Y - 0.7f) < 1e-3f || MathF.Abs(e.Y + marginBelow) < 1e-3f,
            $"The eye ended at {e}, inside its margin rather than on it.");
    }

    [Fact]
    public void PointsAlreadyInside_LeaveTheCameraWhereItIs_AndAPointBehindItIsIgnored()
    {
        var hand = new Vector3(0f, 0.75f, 0f);
        Assert.Equal(Camera, WatcherFraming.Frame(Camera, PlayRotation, TanHalf, Aspect, [new(hand, 0.8f, 0.8f), new(new Vector3(0.6f, 1.7f, 2f), 0.75f, 0.7f)], 4f));
        Assert.Equal(Camera, WatcherFraming.Frame(Camera, PlayRotation, TanHalf, Aspect, [new(hand, 0.8f, 0.8f), new(new Vector3(0f, 12f, -12f), 0.75f, 0.7f)], 4f));
        Assert.Equal(Camera, WatcherFraming.Frame(Camera, PlayRotation, TanHalf, Aspect, [new(hand, 0.8f, 0.8f)], 4f));
    }

    [Fact]
    public void ThePullBack_NeverPassesItsCap()
    {
        var framed = WatcherFraming.Frame(Camera, PlayRotation, TanHalf, Aspect,
            [new(new Vector3(-20f, 0.75f, 0f), 0.8f, 0.8f), new(new Vector3(20f, 1.7f, 0f), 0.75f, 0.7f)], maxPullBack: 2f);

        var forward = Vector3.Transform(Vector3.UnitZ, PlayRotation);
        Assert.Equal(-2f, Vector3.Dot(framed - Camera, forward), 3);
    }
}
