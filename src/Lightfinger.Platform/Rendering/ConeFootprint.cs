using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// Draws where its object's cone reaches a layer of the world, for a cone that matters only there (a vision ray that
/// catches a hand moving at one height). The part of the cone lying between <see cref="Height"/> − <see cref="Reach"/>
/// and <see cref="Height"/> + <see cref="Reach"/>, seen from straight above, is drawn flat at <see cref="Height"/>: filled
/// in the cone renderer's colour at <see cref="FillOpacity"/> times its opacity, with an edge <see cref="EdgeWidth"/> wide at
/// <see cref="EdgeOpacity"/> times it; the cone itself is drawn at <see cref="ConeOpacity"/> times its opacity. Needs an enabled
/// <see cref="MeshRenderer"/> with the <see cref="PrimitiveMesh.Cone"/> mesh on the same object and is drawn only while that
/// renderer is, in its current colour, so hiding, fading or recolouring the cone does the same to its footprint. Disabled,
/// or with a <see cref="Reach"/> below 0, it draws nothing and the cone is drawn as authored.
/// </summary>
public sealed class ConeFootprint : Component
{
    /// <summary>Points on the cone's rim the outline is worked out from.</summary>
    public const int RimPoints = 32;

    /// <summary>The most points <see cref="Outline"/> writes.</summary>
    public const int MaxOutlinePoints = 4 * RimPoints;

    /// <summary>World height the footprint lies at.</summary>
    public float Height { get; set; }

    /// <summary>World units above and below <see cref="Height"/> whose part of the cone the footprint shows; below 0 none.</summary>
    public float Reach { get; set; } = -1f;

    /// <summary>Share of the cone colour's opacity the footprint is filled with.</summary>
    public float FillOpacity { get; set; } = 1.3f;

    /// <summary>Share of the cone colour's opacity the footprint's edge is drawn with.</summary>
    public float EdgeOpacity { get; set; } = 2.2f;

    /// <summary>Width of the footprint's edge, world units, inside its outline.</summary>
    public float EdgeWidth { get; set; } = 0.05f;

    /// <summary>Share of the cone colour's opacity the cone itself is drawn with while its footprint shows.</summary>
    public float ConeOpacity { get; set; } = 0.45f;

    /// <summary>Whether a footprint is drawn: enabled, on an active object, with a reach of 0 or more.</summary>
    public bool Shows => IsActiveAndEnabled && Reach >= 0f;

    /// <summary>
    /// The outline, as world (x, z) points in counter-clockwise order seen from above, of the part of a cone between
    /// heights <paramref name="height"/> ± <paramref name="reach"/> seen from straight above. The cone is the
    /// <see cref="PrimitiveMesh.Cone"/> under <paramref name="coneToWorld"/> (apex at the local origin, opening along local
    /// +Z, length 1, base diameter 1), its rim taken at <see cref="RimPoints"/> points. Returns how many points it wrote into
    /// <paramref name="outline"/> (room for <see cref="MaxOutlinePoints"/>): 0 when the cone does not reach those heights,
    /// fewer than 3 when it only grazes them. Allocates nothing.
    /// </summary>
    public static int Outline(in Matrix4x4 coneToWorld, float height, float reach, Span<Vector2> outline)
    {
        if (outline.Length < MaxOutlinePoints)
        {
            throw new ArgumentException($"room for {MaxOutlinePoints} points is needed", nameof(outline));
        }

        float low = height - reach, high = height + reach;
        Span<Vector3> rim = stackalloc Vector3[RimPoints];
        for (int i = 0; i < RimPoints; i++)
        {
            float a = 2f * MathF.PI * i / RimPoints;
            rim[i] = Vector3.Transform(new Vector3(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a), 1f), coneToWorld);
        }

        // The cone as a pyramid over its rim: the part between two heights is the hull of its edges' parts between them.
        var apex = coneToWorld.Translation;
        Span<Vector2> points = stackalloc Vector2[MaxOutlinePoints];
        int count = 0;
        for (int i = 0; i < RimPoints; i++)
        {
            count = AddPartBetween(apex, rim[i], low, high, points, count);
            count = AddPartBetween(rim[i], rim[(i + 1) % RimPoints], low, high, points, count);
        }

        return ConvexHull(points[..count], outline);
    }

    /// <summary>Adds the ends of the part of segment a–b between the two heights, seen from above.</summary>
    private static int AddPartBetween(Vector3 a, Vector3 b, float low, float high, Span<Vector2> points, int count)
    {
        float from = 0f, to = 1f, dy = b.Y - a.Y;
        if (MathF.Abs(dy) < 1e-6f)
        {
            if (a.Y < low || a.Y > high)
            {
                return count;
            }
        }
        else
        {
            float tLow = (low - a.Y) / dy, tHigh = (high - a.Y) / dy;
            from = MathF.Max(from, MathF.Min(tLow, tHigh));
            to = MathF.Min(to, MathF.Max(tLow, tHigh));
            if (from > to)
            {
                return count;
            }
        }

        var p = Vector3.Lerp(a, b, from);
        var q = Vector3.Lerp(a, b, to);
        points[count++] = new Vector2(p.X, p.Z);
        points[count++] = new Vector2(q.X, q.Z);
        return count;
    }

    /// <summary>The convex hull of <paramref name="points"/> (sorted in place), counter-clockwise, into <paramref name="into"/>.</summary>
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> into)
    {
        if (points.Length < 3)
        {
            points.CopyTo(into);
            return points.Length;
        }

        // Monotone chain: the lower hull left to right, then the upper one back.
        SortByXThenY(points);
        Span<Vector2> hull = stackalloc Vector2[(2 * MaxOutlinePoints) + 1];
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
            {
                k--;
            }

            hull[k++] = points[i];
        }

        hull[..(k - 1)].CopyTo(into);
        return k - 1;
    }

    // Seen from above with x to the right and z up the screen, a positive cross product is a left turn.
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    // An insertion sort: a few dozen points, and the library's sort with a comparer allocates a delegate every call.
    private static void SortByXThenY(Span<Vector2> points)
    {
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = p;
        }
    }
}
