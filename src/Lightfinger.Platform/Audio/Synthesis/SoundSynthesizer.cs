using NAudio.Dsp;

namespace Lightfinger.Platform.Audio.Synthesis;

/// <summary>
/// Renders a recipe into a clip: each layer's oscillator (a phase accumulator, so pitch slides and
/// vibrato stay continuous), shaped by the library's ADSR envelope generator and biquad filter, mixed
/// and scaled by the recipe's volume. Nothing is normalised: a mix that peaks above 1 is the recipe's
/// fault and the validator reports it. Deterministic: noise is seeded from the recipe's name.
/// </summary>
public static class SoundSynthesizer
{
    private const int Rate = SoundClip.SampleRate;

    public static SoundClip Render(SoundRecipe recipe)
    {
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(recipe.Seconds * Rate))];
        uint seed = Seed(recipe.Name);
        foreach (var layer in recipe.Layers)
        {
            for (int n = 0; n < layer.Repeat; n++)
            {
                int offset = (int)MathF.Round((layer.Start + (n * layer.Every)) * Rate);
                seed = RenderLayer(layer, samples, offset, recipe.Volume, seed);
            }
        }

        return new SoundClip(recipe.Name, samples);
    }

    private static uint RenderLayer(SoundLayer layer, float[] mix, int offset, float volume, uint noise)
    {
        var envelope = new EnvelopeGenerator
        {
            AttackRate = layer.Attack * Rate,
            DecayRate = layer.Decay * Rate,
            SustainLevel = layer.Sustain,
            ReleaseRate = layer.Release * Rate,
        };
        envelope.Gate(true);
        var filter = layer.Filter is { } f ? CreateFilter(f) : null;

        int held = (int)MathF.Round(layer.Length * Rate);
        int total = held + (int)MathF.Ceiling(layer.Release * Rate);
        float from = layer.Frequency;
        float to = layer.SlideTo ?? from;
        double phase = 0;
        for (int i = 0; i < total && offset + i < mix.Length; i++)
        {
            if (i == held)
            {
                envelope.Gate(false);
            }

            float t = i / (float)Rate;
            float slide = held > 0 ? Math.Min(1f, i / (float)held) : 1f;

            // Exponential in frequency, so a slide sounds even to the ear.
            float frequency = from * MathF.Pow(to / from, slide);
            if (layer.Vibrato is { } v)
            {
                frequency *= MathF.Pow(2f, v.Depth * MathF.Sin(2f * MathF.PI * v.Rate * t) / 12f);
            }

            phase += frequency / Rate;
            phase -= Math.Floor(phase);
            float sample = layer.Wave == Waveform.Noise ? NextNoise(ref noise) : Oscillate(layer.Wave, (float)phase);
            if (filter is not null)
            {
                sample = filter.Transform(sample);
            }

            float level = envelope.Process();
            if (offset + i >= 0)
            {
                mix[offset + i] += sample * level * layer.Gain * volume;
            }
        }

        return noise;
    }

    private static float Oscillate(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Waveform.Saw => (2f * phase) - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private static BiQuadFilter CreateFilter(SoundFilter f)
    {
        // Keep the cut-off below the Nyquist frequency whatever was authored.
        float cutoff = Math.Min(f.Cutoff, Rate * 0.45f);
        return f.Kind switch
        {
            FilterKind.Highpass => BiQuadFilter.HighPassFilter(Rate, cutoff, f.Q),
            FilterKind.Bandpass => BiQuadFilter.BandPassFilterConstantPeakGain(Rate, cutoff, f.Q),
            _ => BiQuadFilter.LowPassFilter(Rate, cutoff, f.Q),
        };
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: the same noise every run, unlike a library generator seeded from the clock.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }

    private static uint Seed(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash == 0 ? 1u : hash;
    }
}
