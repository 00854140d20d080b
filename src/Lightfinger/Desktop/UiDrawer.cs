/*
 * Walks the live UI tree once per Draw and turns each visited element into UiPainter calls. The
 * visitor converts the element's rectangle from a y-up viewport position to window pixels with y
 * down, then draws its enabled components in list order. A held, interactable button changes how
 * the images and labels on the same element are drawn. Labels that need several lines are copied
 * into one scratch buffer, shared by all labels and kept between frames, because breaking and
 * drawing lines writes into the text.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;

namespace Lightfinger.Desktop;

/// <summary>
/// Draws the runtime's UI over the 3D view in the game viewport: per element its image or panel,
/// slider and label, parents before children, canvases by sort order. Allocates nothing.
/// </summary>
internal sealed class UiDrawer(UiPainter painter)
{
    private readonly UiTree tree = new();
    /// <summary>
    /// Held as a class instance so that a buffer grown inside the per-draw Visitor struct is still
    /// there for the next Draw.
    /// </summary>
    private readonly WrapScratch wrap = new();

    public void Draw(GameRuntime runtime, GameViewport viewport)
    {
        // Begin and End flush the render batch and switch backface culling off and on again, so
        // all UI drawing must happen between them.
        UiPainter.Begin();
        var visitor = new Visitor { Painter = painter, Viewport = viewport, WrapBuffer = wrap };
        tree.Walk(runtime, ref visitor);
        UiPainter.End();
    }

    private struct Visitor : IUiVisitor
    {
        public UiPainter Painter;
        public GameViewport Viewport;
        public WrapScratch WrapBuffer;

        public void Visit(GameObject element, UiRect rect, float canvasScale)
        {
            var components = element.Components;
            Button? button = null;
            // Runs ahead of the drawing pass because an image or label may come before its button
            // in the list. With several enabled buttons the last one counts.
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Button { Enabled: true } b)
                {
                    button = b;
                }
            }

            // Window pixels, y down.
            float x = Viewport.X + rect.X, y = Viewport.Y + Viewport.Height - (rect.Y + rect.Height);
            var held = button is { IsHeld: true, Interactable: true };
            // Shifts the element's images and labels down while held, by 8 pixels at a canvas
            // scale of 2; sliders stay put.
            var push = held ? 4f * canvasScale : 0f;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Image { Enabled: true } image:
                        DrawImage(image, x, y, rect, canvasScale, held ? button!.PressedTint : Color.White, push);
                        break;
                    case Slider { Enabled: true } slider:
                        DrawSlider(slider, x, y, rect);
                        break;
                    case Label { Enabled: true } label:
                        DrawLabel(label, x, y + push, rect, canvasScale);
                        break;
                }
            }
        }

        private readonly void DrawImage(Image image, float x, float y, UiRect rect, float scale, Color tint, float push)
        {
            var t = tint.ToVector4();
            var top = image.Color.ToVector4() * t;
            var bottom = image.Gradient ? image.GradientColor.ToVector4() * t : top;
            var radius = image.CornerRadius * scale;
            if (image.DropShadow)
            {
                // The shadow fades with the image: a top alpha of 0.5 gives 0.11, and alphas above
                // 1 count as 1.
                var shadow = new Vector4(0, 0, 0, 0.22f * MathF.Min(top.W, 1f));
                // The offset leaves out push, so a held image sinks towards a shadow that stays
                // still.
                Painter.RoundedRect(x, y + (8f * scale), rect.Width, rect.Height, radius, shadow);
            }

            Painter.RoundedRect(x, y + push, rect.Width, rect.Height, radius, top, bottom);
        }

        private readonly void DrawSlider(Slider slider, float x, float y, UiRect rect)
        {
            var radius = rect.Height * 0.5f;
            Painter.RoundedRect(x, y, rect.Width, rect.Height, radius, slider.BackgroundColor.ToVector4());
            var fill = rect.Width * slider.Value;
            // A fill of half a pixel or less is skipped, since the minimum width below would
            // otherwise show a full dot at zero.
            if (fill > 0.5f)
            {
                // At least as wide as it is high, so the rounded ends keep the track's radius: on
                // a 200 by 20 track, a value of 0.05 gives 10 but draws 20.
                Painter.RoundedRect(x, y, MathF.Max(fill, rect.Height), rect.Height, radius, slider.FillColor.ToVector4());
            }

            if (slider.ShowHandle)
            {
                var d = rect.Height * 1.5f;
                // Keeps the handle's centre over the straight part of the track, so on that 200 by
                // 20 track it moves between 10 and 190.
                var cx = x + Math.Clamp(fill, radius, rect.Width - radius);
                Painter.RoundedRect(cx - (d * 0.5f), y + (rect.Height * 0.5f) - (d * 0.5f) + 2, d, d, d * 0.5f, new Vector4(0, 0, 0, 0.2f));
                Painter.RoundedRect(cx - (d * 0.5f), y + (rect.Height * 0.5f) - (d * 0.5f), d, d, d * 0.5f, slider.HandleColor.ToVector4());
            }
        }

        private readonly unsafe void DrawLabel(Label label, float x, float y, UiRect rect, float scale)
        {
            var utf8 = label.Utf8;
            if (utf8.Length == 0 || utf8[0] == 0)
            {
                return;
            }

            var size = label.FontSize * scale * label.Transform.LocalScale.Y;
            float ax = label.AlignX switch { TextAlignX.Left => 0f, TextAlignX.Right => 1f, _ => 0.5f };
            float ay = label.AlignY switch { TextAlignY.Top => 0f, TextAlignY.Bottom => 1f, _ => 0.5f };
            fixed (byte* text = utf8)
            {
                // Text that fits and has no line break is drawn straight from the label's own
                // bytes, without a copy. Measuring is skipped when wrapping is off, so such a line
                // may run past its box.
                if ((!label.WrapLines || Painter.Measure(text, size).X <= rect.Width) && utf8.IndexOf((byte)'\n') < 0)
                {
                    Painter.Text(text, x, y, rect.Width, rect.Height, size, label.Color.ToVector4(), ax, ay);
                    return;
                }
            }

            // Several lines: laid out one by one from a writable copy, so each is aligned on its own.
            var lines = label.WrapLines ? Wrapped(utf8, size, rect.Width) : Copied(utf8);
            Painter.TextLines(lines, x, y, rect.Width, rect.Height, size, label.Color.ToVector4(), ax, ay);
        }

        /// <summary>A copy of the text in the reused buffer.</summary>
        private readonly Span<byte> Copied(ReadOnlySpan<byte> utf8)
        {
            int length = utf8.IndexOf((byte)0);
            length = length < 0 ? utf8.Length : length;
            // The extra byte is for the terminator. A 300-byte text needs 301, while short texts
            // share the 256-byte minimum.
            if (WrapBuffer.Value is not { } buffer || buffer.Length < length + 1)
            {
                WrapBuffer.Value = buffer = new byte[Math.Max(256, length + 1)];
            }

            utf8[..length].CopyTo(buffer);
            buffer[length] = 0;
            // Ends at the terminator, which hides leftovers of a longer earlier text. The span is
            // only good until the next call overwrites the buffer.
            return buffer.AsSpan(0, length + 1);
        }

        /// <summary>
        /// A copy of the text with spaces turned into line breaks where a line would be wider than
        /// <paramref name="width"/>. Reuses one buffer, so drawing stays free of allocations.
        /// </summary>
        private readonly Span<byte> Wrapped(ReadOnlySpan<byte> utf8, float size, float width)
        {
            var buffer = Copied(utf8);
            TextWrap.Wrap(buffer, size, width, Painter);
            return buffer;
        }
    }

    /// <summary>The grow-only buffer line wrapping writes into.</summary>
    private sealed class WrapScratch
    {
        public byte[]? Value;
    }
}
