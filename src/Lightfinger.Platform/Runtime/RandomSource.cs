namespace Lightfinger.Platform.Runtime;

/// <summary>The game's seeded randomness: the same seed gives the same sequence on every run.</summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (float)_random.NextDouble();

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A uniform integer in [min, max).</summary>
    public int Range(int min, int max) => _random.Next(min, max);
}
