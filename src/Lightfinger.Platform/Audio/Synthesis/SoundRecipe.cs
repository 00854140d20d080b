namespace Lightfinger.Platform.Audio.Synthesis;

/// <summary>The shape of a layer's oscillator.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,

    /// <summary>White noise; its frequency is ignored (shape it with a filter).</summary>
    Noise,
}

/// <summary>The kind of a layer's filter (a two-pole biquad).</summary>
public enum FilterKind
{
    Lowpass,
    Highpass,
    Bandpass,
}

/// <summary>A filter on one layer: <see cref="Cutoff"/> in hertz (the centre of a band-pass), <see cref="Q"/> its sharpness.</summary>
public sealed record SoundFilter(FilterKind Kind, float Cutoff, float Q);

/// <summary>A slow wobble of a layer's pitch: <see cref="Rate"/> in hertz, <see cref="Depth"/> in semitones either way.</summary>
public sealed record SoundVibrato(float Rate, float Depth);

/// <summary>
/// One voice of a sound: an oscillator shaped by an attack-decay-sustain-release envelope, held for
/// <see cref="Length"/> seconds from <see cref="Start"/> then released; its pitch slides from
/// <see cref="Frequency"/> to <see cref="SlideTo"/> over the held part. Played <see cref="Repeat"/> times,
/// <see cref="Every"/> seconds apart.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Seconds from the start of the sound.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the note is held before its release.</summary>
    public float Length { get; init; } = 0.1f;

    /// <summary>Hertz at the start.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Hertz reached at the end of <see cref="Length"/>; null holds the pitch.</summary>
    public float? SlideTo { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.05f;

    /// <summary>Level held after the decay, 0..1.</summary>
    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.05f;

    /// <summary>Level of this layer in the mix, 0..1.</summary>
    public float Gain { get; init; } = 0.5f;

    public SoundFilter? Filter { get; init; }

    public SoundVibrato? Vibrato { get; init; }

    /// <summary>How many times the layer plays (1 = once).</summary>
    public int Repeat { get; init; } = 1;

    /// <summary>Seconds between the starts of repeats.</summary>
    public float Every { get; init; } = 0.25f;

    /// <summary>Seconds from the sound's start to the end of the last repeat's release.</summary>
    public float End => Start + ((Repeat - 1) * Every) + Length + Release;
}

/// <summary>
/// An authored sound: its layers mixed and scaled by <see cref="Volume"/>, at least <see cref="MinSeconds"/>
/// long (silence pads a loop's pause). Read from <c>content/sounds/NAME.json</c>.
/// </summary>
public sealed record SoundRecipe(string Name, string File, int Line, float Volume, float MinSeconds, IReadOnlyList<SoundLayer> Layers)
{
    /// <summary>Seconds of the whole sound.</summary>
    public float Seconds => Math.Max(MinSeconds, Layers.Count == 0 ? 0f : Layers.Max(l => l.End));
}
