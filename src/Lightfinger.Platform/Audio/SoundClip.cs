namespace Lightfinger.Platform.Audio;

/// <summary>A synthesised sound: mono float samples in -1..1 at <see cref="SampleRate"/>. Never changed after it is built.</summary>
public sealed class SoundClip
{
    /// <summary>Samples per second of every clip the game makes.</summary>
    public const int SampleRate = 44100;

    public SoundClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
        float peak = 0f;
        double energy = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * (double)s;
        }

        Peak = peak;
        Energy = energy;
    }

    /// <summary>The recipe's name, e.g. "pickup".</summary>
    public string Name { get; }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>Largest absolute sample.</summary>
    public float Peak { get; }

    /// <summary>Sum of squared samples; zero means silence.</summary>
    public double Energy { get; }
}
