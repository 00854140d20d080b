namespace Lightfinger.Platform.Animation;

/// <summary>
/// Where one layer of an animator is: the state it plays and for how long (seconds of state time, a
/// looping clip's time kept within one play and its plays counted), and during a cross-fade the state
/// fading out with its own time.
/// </summary>
internal sealed class LayerPlayback
{
    public int State { get; set; }

    /// <summary>Seconds into the current state (within one play for a looping clip).</summary>
    public float Time { get; set; }

    /// <summary>Completed plays of a looping clip.</summary>
    public int Loops { get; set; }

    /// <summary>The state fading out, or -1.</summary>
    public int FromState { get; set; } = -1;

    public float FromTime { get; set; }

    public int FromLoops { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeSeconds { get; set; }

    public float Weight { get; set; } = 1f;

    public bool IsFading => FromState >= 0;

    /// <summary>The weight of the current state against the one fading out, 0 to 1.</summary>
    public float FadeWeight => !IsFading || FadeSeconds <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeSeconds, 0f, 1f);

    public static float Normalized(AnimatorState state, float time, int loops) => loops + (time / state.Length);

    /// <summary>Starts <paramref name="state"/> at <paramref name="normalizedTime"/>, ending any fade.</summary>
    public void Start(IReadOnlyList<AnimatorState> states, int state, float normalizedTime)
    {
        State = state;
        var s = states[state];
        var n = Math.Max(0f, normalizedTime);
        var loops = s.Clip is { Loop: true } ? (int)MathF.Floor(n) : 0;
        Loops = loops;
        Time = (n - loops) * s.Length;
        FromState = -1;
    }

    /// <summary>Moves to <paramref name="state"/>, fading the current one out over <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(int state, float fadeSeconds)
    {
        if (fadeSeconds > 0f)
        {
            FromState = State;
            FromTime = Time;
            FromLoops = Loops;
            FadeElapsed = 0f;
            FadeSeconds = fadeSeconds;
        }
        else
        {
            FromState = -1;
        }

        State = state;
        Time = 0f;
        Loops = 0;
    }
}
