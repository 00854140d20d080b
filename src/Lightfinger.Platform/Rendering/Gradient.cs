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

        t = Math.Clamp(t, 0f, 1f);
        GradientKey? before = null;
        float beforeTime = 0f;
        foreach (var key in keys)
        {
            float time = Math.Clamp(key.time, 0f, 1f);
            if (time >= t)
            {
                if (before is null)
                {
                    return key.color;
                }

                float span = time - beforeTime;
                return span <= 0f ? key.color : Color.Lerp(before.color, key.color, (t - beforeTime) / span);
            }

            before = key;
            beforeTime = time;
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
