using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.UI;

/// <summary>
/// A clickable UI element: a press that starts on it and is released over it clicks it, calling
/// <see cref="Clicked"/> and then the bound operations in <see cref="OnClick"/>, in order. Drawn
/// from the <see cref="Image"/> on the same object, pushed down and tinted while held. A click plays
/// <see cref="ClickSound"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The operations called on a click, in order.</summary>
    public EventBindingList OnClick { get; set; } = new();

    /// <summary>Multiplies the image colour while the button is held.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>The sound a click plays (a recipe name in content/sounds); empty plays none.</summary>
    [SoundName]
    public string ClickSound { get; set; } = "ui_click";

    /// <summary>Whether a press that started on this button is down over it now.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Raised on each click, before the bound operations.</summary>
    public event Action? Clicked;

    // Its bindings resolved while the scene loads, so the first click in play (PLAY, Replay) allocates nothing.
    protected internal override void OnWake() => OnClick.Prepare();

    protected internal override void OnBuiltInactive() => OnClick.Prepare();

    /// <summary>Clicks the button as the pointer would (nothing happens when not interactable). Never throws.</summary>
    public void Click()
    {
        if (!Interactable)
        {
            return;
        }

        var log = Runtime.Log;
        if (!string.IsNullOrEmpty(ClickSound))
        {
            Runtime.Audio.Play(ClickSound);
        }

        try
        {
            Clicked?.Invoke();
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Button {GameObject.Name}: a click handler threw {e.GetBaseException()}");
        }

        OnClick.Invoke(log);
    }
}
