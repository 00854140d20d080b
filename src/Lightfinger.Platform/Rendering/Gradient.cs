namespace Lightfinger.Platform.Rendering;

/// <summary>A colour as a function of a position 0 to 1, linear between sorted keys.</summary>
[Serializable]
public sealed class Gradient
{
    /// <summary>The keys; positions outside 0 to 1 are clamped when evaluated.</summary>
    public List<GradientKey> keys = new();

    /// <summary>The colour at <paramref name="t"/> (clamped to the first and last keys); white without keys.</summary>
    public Color Evaluate(float t)
    {
        if (keys.Count == 0)
        {
            return Color.White;
        }

        GradientKey? before = null;
        foreach (var key in keys)
        {
            if (key.time >= t)
            {
                if (before is null)
                {
                    return key.color;
                }

                float span = key.time - before.time;
                return span <= 0f ? key.color : Color.Lerp(before.color, key.color, (t - before.time) / span);
            }

            before = key;
        }

        return keys[^1].color;
    }
}

/// <summary>One key of a <see cref="Gradient"/>.</summary>
[Serializable]
public sealed class GradientKey
{
    public float time;
    public Color color = Color.White;
}
