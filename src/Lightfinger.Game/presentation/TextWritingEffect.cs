using System.Collections;
using System.Text;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.UI;

namespace Lightfinger.Game.Presentation;

/// <summary>Reveals a text in a UI text element one character at a time (the typewriter effect).</summary>
public sealed class TextWritingEffect : MonoSingleton<TextWritingEffect>
{
    private const float UseDefaultDelay = -1f;

    /// <summary>Default pause after each revealed character, seconds.</summary>
    public float delayBetweenCharacters = 0.1f;

    private readonly Dictionary<string, string[]> _stages = new(StringComparer.Ordinal);
    private readonly List<Reveal> _reveals = [new(), new()];

    public override void Init()
    {
        persistOnSceneLoad = false;
        base.Init();
    }

    /// <summary>
    /// Starts a reveal of <paramref name="fullText"/> into <paramref name="displayText"/>; a delay of
    /// exactly -1 stands for <see cref="delayBetweenCharacters"/>.
    /// </summary>
    public void WriteText(Label displayText, string fullText, float overrideDefaultDelay) =>
        StartReveal(displayText, fullText, overrideDefaultDelay == UseDefaultDelay ? delayBetweenCharacters : overrideDefaultDelay);

    /// <summary>
    /// Makes the reveal of <paramref name="fullText"/> now (while a level loads: each letter's stage of the text) and room
    /// for it in <paramref name="displayText"/>, so revealing it in play allocates nothing.
    /// </summary>
    public void Prepare(Label? displayText, string? fullText)
    {
        if (string.IsNullOrEmpty(fullText))
        {
            return;
        }

        StagesOf(fullText);
        if (displayText.IsAlive())
        {
            displayText.Reserve(Encoding.UTF8.GetByteCount(fullText));
        }
    }

    /// <summary>
    /// Starts the reveal routine on this component with a per-character delay in seconds: the text is emptied at once
    /// and its first letter shows <paramref name="startAfter"/> seconds later.
    /// </summary>
    /// <remarks>A reveal still running on the same label stops: two at once interleaved their letters.</remarks>
    public RoutineHandle StartReveal(Label displayText, string fullText, float delay, float startAfter = 0f)
    {
        foreach (var running in _reveals)
        {
            if (running.InUse && running.Shows(displayText))
            {
                StopRoutine(running.Handle);
            }
        }

        var reveal = FreeReveal();
        reveal.Begin(displayText, fullText, StagesOf(fullText), delay, startAfter);
        reveal.Handle = StartRoutine(reveal);
        return reveal.Handle;
    }

    // Every stage of a reveal made once per text, so the letters that follow cost no new strings.
    private string[] StagesOf(string fullText)
    {
        if (!_stages.TryGetValue(fullText, out var stages))
        {
            stages = new string[fullText.Length];
            for (int i = 0; i < stages.Length; i++)
            {
                stages[i] = fullText[..(i + 1)];
            }

            _stages[fullText] = stages;
        }

        return stages;
    }

    private Reveal FreeReveal()
    {
        foreach (var reveal in _reveals)
        {
            if (!reveal.InUse)
            {
                return reveal;
            }
        }

        var added = new Reveal();
        _reveals.Add(added);
        return added;
    }

    /// <summary>
    /// One reveal, as a routine the effect keeps and reuses: each step shows one more letter, then waits the delay. Text
    /// written by anybody else during the reveal stays and is extended. Free again once the scheduler disposes it.
    /// </summary>
    private sealed class Reveal : IEnumerator<Wait>
    {
        private Label _label = null!;
        private string _text = "";
        private string[] _stages = [];
        private float _delay;
        private float _startAfter;
        private int _next;

        public bool InUse { get; private set; }

        /// <summary>The routine it runs as, while <see cref="InUse"/>.</summary>
        public RoutineHandle Handle { get; set; }

        public Wait Current { get; private set; }

        public bool Shows(Label label) => ReferenceEquals(_label, label);

        object IEnumerator.Current => Current;

        public void Begin(Label label, string text, string[] stages, float delay, float startAfter)
        {
            _label = label;
            _text = text;
            _stages = stages;
            _delay = delay;
            _startAfter = startAfter;
            _next = -1;
            InUse = true;
        }

        public bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }

            if (_next < 0)
            {
                _label.Reserve(Encoding.UTF8.GetByteCount(_text));
                _label.Text = string.Empty;
                if (_startAfter > 0f)
                {
                    Current = Wait.Seconds(_startAfter);
                    _startAfter = 0f;
                    return true;
                }
            }

            int i = ++_next;
            if (i >= _text.Length || !_label.IsAlive())
            {
                return false;
            }

            // Read back: text written by anybody else during the reveal stays and is extended.
            string shown = _label.Text;
            _label.Text = shown == (i == 0 ? string.Empty : _stages[i - 1]) ? _stages[i] : shown + _text[i];
            Current = Wait.Seconds(_delay);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            InUse = false;
            _label = null!;
            _stages = [];
        }
    }
}
