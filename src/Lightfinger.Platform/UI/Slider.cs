using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.UI;

/// <summary>
/// A horizontal bar filled from the left to <see cref="Value"/> (0 to 1), with an optional round
/// handle. When <see cref="Interactable"/>, dragging a press that started on it sets the value.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool ShowHandle { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.25f);

    public Color FillColor { get; set; } = new(0.35f, 0.82f, 0.48f);

    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Raised after a drag changed <see cref="Value"/>; the argument is the new value.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value from a pointer x inside the bar's rectangle and raises <see cref="ValueChanged"/> on a change.</summary>
    public void DragTo(float pointerX, UiRect rect)
    {
        var old = _value;
        Value = rect.Width > 0 ? (pointerX - rect.X) / rect.Width : 0f;
        if (_value != old)
        {
            try
            {
                ValueChanged?.Invoke(_value);
            }
            catch (Exception e)
            {
                Runtime.Log.Write(Services.LogLevel.Error, $"Slider {GameObject.Name}: a value handler threw {e.GetBaseException()}");
            }
        }
    }
}
