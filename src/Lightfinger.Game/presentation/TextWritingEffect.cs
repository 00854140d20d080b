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

    /// <summary>Starts the reveal routine on this component with a per-character delay in seconds.</summary>
    public RoutineHandle StartReveal(Label displayText, string fullText, float delay) =>
        StartRoutine(Reveal(displayText, fullText, delay));

    private static IEnumerator<Wait> Reveal(Label displayText, string fullText, float delay)
    {
        // Every stage of the reveal is made up front, so the letters that follow cost no new strings.
        var stages = new string[fullText.Length];
        for (int i = 0; i < stages.Length; i++)
        {
            stages[i] = fullText[..(i + 1)];
        }

        displayText.Reserve(System.Text.Encoding.UTF8.GetByteCount(fullText));
        displayText.Text = string.Empty;
        for (int i = 0; i < fullText.Length && displayText.IsAlive(); i++)
        {
            // Read back: text written by anybody else during the reveal stays and is extended.
            string shown = displayText.Text;
            displayText.Text = shown == (i == 0 ? string.Empty : stages[i - 1]) ? stages[i] : shown + fullText[i];
            yield return Wait.Seconds(delay);
        }
    }
}
