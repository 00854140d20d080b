using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Desktop;

/// <summary>One coloured line segment in world space.</summary>
internal struct WireLine
{
    public Vector3 From;
    public Vector3 To;
    public Vector4 Color;
}

/// <summary>
/// Turns collider shapes into wire lines: a box into its 12 edges, a sphere into three great
/// circles, a capsule into a ring at each end of its straight part plus its outline in two planes, a
/// cone into its base ring and four edges to the apex.
/// Solid colliders are green, triggers yellow, static ones dimmer. Allocates nothing.
/// </summary>
internal static class ColliderWires
{
    /// <summary>Segments per full circle.</summary>
    public const int CircleSegments = 24;

    public static readonly Vector4 Solid = new(0.25f, 1f, 0.35f, 1f);
    public static readonly Vector4 Trigger = new(1f, 0.9f, 0.15f, 1f);
    private const float StaticDim = 0.55f;

    public static Vector4 ColorOf(in ColliderDebugShape shape)
    {
        var c = shape.IsTrigger ? Trigger : Solid;
        return shape.IsStatic ? new Vector4(c.X * StaticDim, c.Y * StaticDim, c.Z * StaticDim, 1f) : c;
    }

    /// <summary>Adds the wire lines of <paramref name="shape"/>, placed by <paramref name="world"/> (the shape's centre pose).</summary>
    public static void Add(in ColliderDebugShape shape, in Matrix4x4 world, FrameList<WireLine> lines)
    {
        var color = ColorOf(shape);
        switch (shape.Kind)
        {
            case ColliderShapeKind.Box:
                AddBox(shape.Size * 0.5f, world, color, lines);
                break;
            case ColliderShapeKind.Sphere:
                AddCircle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, shape.Radius, 0f, 1f, world, color, lines);
                AddCircle(Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, shape.Radius, 0f, 1f, world, color, lines);
                AddCircle(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, shape.Radius, 0f, 1f, world, color, lines);
                break;
            case ColliderShapeKind.Capsule:
                AddCapsule(shape.Radius, shape.Height, world, color, lines);
                break;
            case ColliderShapeKind.Cone:
                AddCone(shape.Size, world, color, lines);
                break;
        }
    }

    private static void AddBox(Vector3 h, in Matrix4x4 world, Vector4 color, FrameList<WireLine> lines)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            // The four edges along this axis, at each sign pair of the other two.
            for (var s = 0; s < 4; s++)
            {
                float a = (s & 1) == 0 ? -1 : 1, b = (s & 2) == 0 ? -1 : 1;
                var start = axis switch
                {
                    0 => new Vector3(-h.X, a * h.Y, b * h.Z),
                    1 => new Vector3(a * h.X, -h.Y, b * h.Z),
                    _ => new Vector3(a * h.X, b * h.Y, -h.Z),
                };
                var end = axis switch
                {
                    0 => start with { X = h.X },
                    1 => start with { Y = h.Y },
                    _ => start with { Z = h.Z },
                };
                Line(start, end, world, color, lines);
            }
        }
    }

    private static void AddCapsule(float radius, float height, in Matrix4x4 world, Vector4 color, FrameList<WireLine> lines)
    {
        var half = MathF.Max((height * 0.5f) - radius, 0f);
        var top = new Vector3(0, half, 0);
        var bottom = -top;
        AddCircle(top, Vector3.UnitZ, Vector3.UnitX, radius, 0f, 1f, world, color, lines);
        AddCircle(bottom, Vector3.UnitZ, Vector3.UnitX, radius, 0f, 1f, world, color, lines);
        foreach (var side in (ReadOnlySpan<Vector3>)[Vector3.UnitX, Vector3.UnitZ])
        {
            // Half circles over each cap, from +side through +Y (or -Y) to -side.
            AddCircle(top, side, Vector3.UnitY, radius, 0f, 0.5f, world, color, lines);
            AddCircle(bottom, side, -Vector3.UnitY, radius, 0f, 0.5f, world, color, lines);
            Line(top + (side * radius), bottom + (side * radius), world, color, lines);
            Line(top - (side * radius), bottom - (side * radius), world, color, lines);
        }
    }

    /// <summary>A cone around its centre of mass: the apex behind it along −Z, the base ring ahead, four slant edges.</summary>
    private static void AddCone(Vector3 size, in Matrix4x4 world, Vector4 color, FrameList<WireLine> lines)
    {
        var apex = new Vector3(0f, 0f, -0.75f * size.Z);
        var baseCentre = new Vector3(0f, 0f, 0.25f * size.Z);
        var u = Vector3.UnitX * size.X;
        var v = Vector3.UnitY * size.Y;
        AddCircle(baseCentre, u, v, 1f, 0f, 1f, world, color, lines);
        foreach (var rim in (ReadOnlySpan<Vector3>)[u, -u, v, -v])
        {
            Line(apex, baseCentre + rim, world, color, lines);
        }
    }

    /// <summary>
    /// The arc from <paramref name="from"/> to <paramref name="to"/> (fractions of a turn) of the circle around
    /// <paramref name="centre"/> spanned by <paramref name="u"/> (at 0) and <paramref name="v"/> (a quarter turn on).
    /// </summary>
    private static void AddCircle(Vector3 centre, Vector3 u, Vector3 v, float radius, float from, float to, in Matrix4x4 world,
        Vector4 color, FrameList<WireLine> lines)
    {
        var segments = Math.Max(1, (int)MathF.Round(CircleSegments * (to - from)));
        var step = (to - from) * MathF.Tau / segments;
        var start = from * MathF.Tau;
        var previous = centre + (radius * ((MathF.Cos(start) * u) + (MathF.Sin(start) * v)));
        for (var i = 1; i <= segments; i++)
        {
            var angle = start + (i * step);
            var next = centre + (radius * ((MathF.Cos(angle) * u) + (MathF.Sin(angle) * v)));
            Line(previous, next, world, color, lines);
            previous = next;
        }
    }

    private static void Line(Vector3 from, Vector3 to, in Matrix4x4 world, Vector4 color, FrameList<WireLine> lines)
        => lines.Add(new WireLine { From = Vector3.Transform(from, world), To = Vector3.Transform(to, world), Color = color });
}
