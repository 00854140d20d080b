using System.Numerics;

namespace Lightfinger.Game.Core;

/// <summary>An axis-aligned box in world units, given by its six limits.</summary>
public struct WorldBoundaries
{
    public float xMin;
    public float xMax;
    public float yMin;
    public float yMax;
    public float zMin;
    public float zMax;

    public WorldBoundaries(float xMin, float xMax, float yMin, float yMax, float zMin, float zMax)
    {
        this.xMin = xMin;
        this.xMax = xMax;
        this.yMin = yMin;
        this.yMax = yMax;
        this.zMin = zMin;
        this.zMax = zMax;
    }

    public readonly Vector3 Center => new((xMin + xMax) / 2f, (yMin + yMax) / 2f, (zMin + zMax) / 2f);

    public readonly Vector3 Size => new(xMax - xMin, yMax - yMin, zMax - zMin);

    /// <summary>lo if v &lt; lo, else hi if v &gt; hi, else v (so an inverted range gives hi).</summary>
    public static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}
