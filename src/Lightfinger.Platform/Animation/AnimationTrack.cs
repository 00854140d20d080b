using System.Numerics;

namespace Lightfinger.Platform.Animation;

/// <summary>What a track of a clip animates on its bone.</summary>
public enum TrackProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, authored as Euler degrees and interpolated as a rotation (the shortest way).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The object's own active flag.</summary>
    Active,

    /// <summary>The weight (0 to 100) of blend shape <see cref="AnimationTrack.BlendShapeIndex"/> of the bone's skinned mesh.</summary>
    BlendShape,

    /// <summary>The material colour <see cref="AnimationTrack.ColorProperty"/> of the bone's mesh renderer.</summary>
    Color,
}

/// <summary>How a key runs to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>At an even rate.</summary>
    Linear,

    /// <summary>Holds its value until the next key.</summary>
    Step,

    /// <summary>Eases out of this key and into the next (zero slope at both).</summary>
    Smooth,
}

/// <summary>
/// One animated property of one bone: keys sorted by time, each with the interpolation towards the
/// next key. Before the first key the first value holds, after the last the last. Values are
/// <see cref="Vector4"/>s: xyz for position and scale, a quaternion for rotation, x for a blend-shape
/// weight or an active flag (1 or 0), rgba for a colour. Immutable; shared by every animator.
/// </summary>
public sealed class AnimationTrack
{
    private readonly float[] _times;
    private readonly Vector4[] _values;
    private readonly KeyInterpolation[] _interpolations;

    internal AnimationTrack(string path, TrackProperty property, int blendShapeIndex, string colorProperty,
        float[] times, Vector4[] values, KeyInterpolation[] interpolations)
    {
        Path = path;
        Property = property;
        BlendShapeIndex = blendShapeIndex;
        ColorProperty = colorProperty;
        _times = times;
        _values = values;
        _interpolations = interpolations;
    }

    /// <summary>The bone, as a path relative to the animator's object ("" is that object itself).</summary>
    public string Path { get; }

    public TrackProperty Property { get; }

    /// <summary>For <see cref="TrackProperty.BlendShape"/>: which shape.</summary>
    public int BlendShapeIndex { get; }

    /// <summary>For <see cref="TrackProperty.Color"/>: the material's colour property ("_BaseColor").</summary>
    public string ColorProperty { get; }

    public int KeyCount => _times.Length;

    /// <summary>The line of its clip file it is written on (for error messages).</summary>
    internal int Line { get; init; }

    public float KeyTime(int index) => _times[index];

    /// <summary>The track's value at <paramref name="time"/> seconds. Allocates nothing.</summary>
    public Vector4 Evaluate(float time)
    {
        var last = _times.Length - 1;
        if (last < 0)
        {
            return Vector4.Zero;
        }

        if (time <= _times[0])
        {
            return _values[0];
        }

        if (time >= _times[last])
        {
            return _values[last];
        }

        var i = Array.BinarySearch(_times, time);
        i = i >= 0 ? i : ~i - 1;
        var span = _times[i + 1] - _times[i];
        var t = span > 0 ? (time - _times[i]) / span : 1f;
        t = _interpolations[i] switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
        return AnimationValues.Blend(Property, _values[i], _values[i + 1], t);
    }
}

/// <summary>How values of each <see cref="TrackProperty"/> mix.</summary>
internal static class AnimationValues
{
    /// <summary><paramref name="a"/> at 0, <paramref name="b"/> at 1: rotations the shortest way, flags switch at half way.</summary>
    public static Vector4 Blend(TrackProperty property, Vector4 a, Vector4 b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        return property switch
        {
            TrackProperty.Rotation => ToVector(Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), t)),
            TrackProperty.Active => t >= 0.5f ? b : a,
            _ => Vector4.Lerp(a, b, t),
        };
    }

    public static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
