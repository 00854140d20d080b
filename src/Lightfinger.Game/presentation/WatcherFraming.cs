using System.Numerics;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// A world point the camera keeps in view, within a share (0..1) of the view's half-width either side, of its half-height
/// above the centre (<see cref="MarginY"/>) and below it (<see cref="MarginBelow"/>).
/// </summary>
public readonly record struct FramedPoint(Vector3 World, float MarginX, float MarginY, float MarginBelow)
{
    /// <summary>A point kept within the same share of the half-height above and below the centre.</summary>
    public FramedPoint(Vector3 world, float marginX, float marginY)
        : this(world, marginX, marginY, marginY)
    {
    }
}

/// <summary>
/// Keeps a set of points in view without turning the camera: the camera slides across its own view plane (right and
/// up) by the least that brings every point inside its margin, and pulls back along its view when they do not fit
/// side by side, never further than <c>maxPullBack</c>. The camera looks along its local +Z (local +X is screen
/// right, +Y screen up), as the renderer draws it.
/// </summary>
public static class WatcherFraming
{
    private const float MinDepth = 0.5f;

    /// <summary>
    /// The camera position nearest to <paramref name="position"/>, at <paramref name="rotation"/>, from which every
    /// point projects inside its margin. <paramref name="tanHalfFovY"/> is the tangent of half the vertical field of
    /// view, <paramref name="aspect"/> width over height. Points behind the camera are left out.
    /// </summary>
    public static Vector3 Frame(Vector3 position, Quaternion rotation, float tanHalfFovY, float aspect, ReadOnlySpan<FramedPoint> points, float maxPullBack)
    {
        if (points.Length < 2 || tanHalfFovY <= 0f || aspect <= 0f)
        {
            return position;
        }

        var toCamera = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        Span<Vector3> local = stackalloc Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            local[i] = Vector3.Transform(points[i].World - position, toCamera);
        }

        float tanX = tanHalfFovY * aspect;
        float pullBack = Math.Clamp(MathF.Max(PullBackNeeded(local, points, tanX, horizontal: true), PullBackNeeded(local, points, tanHalfFovY, horizontal: false)), 0f, maxPullBack);
        float right = Shift(local, points, tanX, pullBack, horizontal: true);
        float up = Shift(local, points, tanHalfFovY, pullBack, horizontal: false);
        var axisRight = Vector3.Transform(Vector3.UnitX, rotation);
        var axisUp = Vector3.Transform(Vector3.UnitY, rotation);
        var axisForward = Vector3.Transform(Vector3.UnitZ, rotation);
        return position + (axisRight * right) + (axisUp * up) - (axisForward * pullBack);
    }

    /// <summary>How far back the camera must go for every pair of points to fit between the view's edges on one axis.</summary>
    private static float PullBackNeeded(ReadOnlySpan<Vector3> local, ReadOnlySpan<FramedPoint> points, float tan, bool horizontal)
    {
        float needed = 0f;
        for (int i = 0; i < local.Length; i++)
        {
            if (local[i].Z < MinDepth)
            {
                continue;
            }

            for (int j = 0; j < local.Length; j++)
            {
                if (i == j || local[j].Z < MinDepth)
                {
                    continue;
                }

                // Point i's lowest allowed shift must not pass point j's highest one.
                float mi = MarginAbove(points[i], horizontal) * tan, mj = MarginBelow(points[j], horizontal) * tan;
                float gap = Along(local[i], horizontal) - Along(local[j], horizontal) - (mi * local[i].Z) - (mj * local[j].Z);
                if (mi + mj > 0f)
                {
                    needed = MathF.Max(needed, gap / (mi + mj));
                }
            }
        }

        return needed;
    }

    /// <summary>The shift along one view axis nearest to zero that keeps every point inside its margin at that pull-back.</summary>
    private static float Shift(ReadOnlySpan<Vector3> local, ReadOnlySpan<FramedPoint> points, float tan, float pullBack, bool horizontal)
    {
        float lowest = float.NegativeInfinity, highest = float.PositiveInfinity;
        for (int i = 0; i < local.Length; i++)
        {
            float depth = local[i].Z + pullBack;
            if (local[i].Z < MinDepth)
            {
                continue;
            }

            float along = Along(local[i], horizontal);
            lowest = MathF.Max(lowest, along - (MarginAbove(points[i], horizontal) * tan * depth));
            highest = MathF.Min(highest, along + (MarginBelow(points[i], horizontal) * tan * depth));
        }

        if (float.IsInfinity(lowest) || float.IsInfinity(highest))
        {
            return 0f;
        }

        return lowest <= highest ? Math.Clamp(0f, lowest, highest) : (lowest + highest) * 0.5f;
    }

    private static float Along(Vector3 v, bool horizontal) => horizontal ? v.X : v.Y;

    // The margin on the view's + side (above the centre, across: right of it) and on its - side (below, left).
    private static float MarginAbove(FramedPoint p, bool horizontal) => horizontal ? p.MarginX : p.MarginY;

    private static float MarginBelow(FramedPoint p, bool horizontal) => horizontal ? p.MarginX : p.MarginBelow;
}
