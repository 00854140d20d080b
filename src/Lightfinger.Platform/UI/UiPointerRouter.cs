using System.Numerics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI. A press that starts on an interactable button or slider,
/// or on an image that blocks the pointer, is captured by the UI until it is released:
/// <see cref="PointerState.CapturedByUi"/> is true on every frame of that press (the release frame
/// included), so gameplay ignores it. Releasing over the button that took the press clicks it.
/// The runtime owns one and runs it as a step of its own in every frame, after input is sampled and the pause panel
/// had its say, before the first-frame callbacks (<see cref="GameRuntime"/> lists the order): a click's listeners run there.
/// </summary>
public sealed class UiPointerRouter
{
    private readonly UiTree _tree = new();
    private Component? _captured;
    private UiRect _capturedRect;

    /// <summary>The element that owns the current press, if any.</summary>
    public Component? Captured => _captured;

    /// <summary>Applies this frame's pointer to the UI of <paramref name="runtime"/>.</summary>
    public void Route(GameRuntime runtime, InputState state)
    {
        ref var pointer = ref state.Pointer;
        if (pointer.Pressed)
        {
            var hit = HitTest(runtime, pointer.Position, out _capturedRect);
            _captured = hit.Element;
        }

        if (_captured is not null && _captured.IsDestroyed)
        {
            _captured = null;
        }

        // A source may have marked the press as the UI's already (a host's own overlay); the router only adds its own.
        pointer.CapturedByUi |= _captured is not null && (pointer.Held || pointer.Pressed || pointer.Released);
        // Only a button cares whether the pointer is still over it; on the press frame the hit test above just said so.
        var over = _captured is Button && (pointer.Pressed || HitTest(runtime, pointer.Position, out _).Element == _captured);
        switch (_captured)
        {
            case Button button:
                button.IsHeld = pointer.Held && over;
                break;
            case Slider slider when pointer.Held || pointer.Pressed:
                slider.DragTo(pointer.Position.X, _capturedRect);
                break;
        }

        if (pointer.Released || (!pointer.Held && !pointer.Pressed))
        {
            if (_captured is Button b)
            {
                b.IsHeld = false;
                if (pointer.Released && over && b.IsActiveAndEnabled)
                {
                    b.Click();
                }
            }

            _captured = null;
        }
    }

    /// <summary>The topmost element under <paramref name="position"/> that takes the pointer, with its rectangle.</summary>
    public HitResult HitTest(GameRuntime runtime, Vector2 position, out UiRect rect)
    {
        var visitor = new HitVisitor { Point = position };
        _tree.Walk(runtime, ref visitor);
        rect = visitor.Rect;
        return new HitResult(visitor.Hit);
    }

    /// <summary>The element a hit test found (null for none).</summary>
    public readonly record struct HitResult(Component? Element);

    private struct HitVisitor : IUiVisitor
    {
        public Vector2 Point;
        public Component? Hit;
        public UiRect Rect;

        public void Visit(GameObject element, UiRect rect, float canvasScale)
        {
            if (!rect.Contains(Point))
            {
                return;
            }

            // Later elements are drawn on top, so the last match wins.
            Component? taker = null;
            var components = element.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.Enabled)
                {
                    continue;
                }

                if ((c is Button { Interactable: true }) || (c is Slider { Interactable: true }))
                {
                    taker = c;
                    break;
                }

                if (c is Image { BlocksPointer: true })
                {
                    taker ??= c;
                }
            }

            if (taker is not null)
            {
                Hit = taker;
                Rect = rect;
            }
        }
    }
}
