using System.Numerics;
using Lightfinger.Game.Core;

namespace Lightfinger.Game.Characters;

/// <summary>Small pure helpers: the arched cubic curve a rolling cup follows, and random Euler angles.</summary>
public static class MathUlitily
{
    private const float Pi = 3.1415927f;

    /// <summary>
    /// The cubic Bézier point of the four points at t (clamped to 0..1), raised by
    /// <paramref name="curveHeight"/> × sin(π t) with t unclamped: an arch that vanishes at both ends.
    /// </summary>
    public static Vector3 CalculateBezierPoint(Vector3 startPoint, Vector3 pointA, Vector3 pointB, Vector3 endPoint, float t, float curveHeight)
    {
        float s = Math.Clamp(t, 0f, 1f);
        var q1 = Lerp(startPoint, pointA, s);
        var q2 = Lerp(pointA, pointB, s);
        var q3 = Lerp(pointB, endPoint, s);
        var r1 = Lerp(q1, q2, s);
        var r2 = Lerp(q2, q3, s);
        var p = Lerp(r1, r2, s);
        return p + (Vector3.UnitY * (curveHeight * MathF.Sin(Pi * t)));
    }

    private static Vector3 Lerp(Vector3 u, Vector3 v, float s) => u + ((v - u) * s);

    /// <summary>Three independent uniform angles in [−360, 360), drawn x, y, z from the game's random source.</summary>
    public static Vector3 GetRandomRotation()
    {
        var random = GameStatics.Runtime.Random;
        float x = random.Range(-360f, 360f);
        float y = random.Range(-360f, 360f);
        float z = random.Range(-360f, 360f);
        return new Vector3(x, y, z);
    }

    /// <summary>Three independent uniform values in [0, 1), drawn x, y, z from the game's random source.</summary>
    public static Vector3 GetRandomRotationNormalized()
    {
        var random = GameStatics.Runtime.Random;
        float x = random.Value();
        float y = random.Value();
        float z = random.Value();
        return new Vector3(x, y, z);
    }
}
