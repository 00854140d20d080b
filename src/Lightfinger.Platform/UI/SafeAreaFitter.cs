using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.UI;

/// <summary>
/// Keeps its object's <see cref="RectTransform"/> on the screen's safe area (free of notches and
/// rounded corners): anchors at the safe area's fractions of the screen, offsets zero. The fitted
/// element is meant to sit directly under a <see cref="UiCanvas"/>.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    /// <summary>Writes the anchors now.</summary>
    public void Fit()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var screen = Runtime.Screen;
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        var safe = screen.SafeArea;
        rect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        rect.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    protected internal override void OnEnabled() => Fit();

    protected internal override void OnLateUpdate() => Fit();
}
