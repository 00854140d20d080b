/*
 * Draws a long and a short line of black text on white, reads the screen back and measures where
 * the ink lies. For each of the three alignments Check calls Shot for the picture and Ink for the
 * bounds of each line, then compares those bounds with the box and with each other.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Lightfinger.Tests.Desktop;

/// <summary>Paragraphs drawn by the painter: every line of a centred text is centred on its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiTextShotTests(WindowFixture fixture)
{
    /// <summary>
    /// The box spans rows 200 to 500, so text centred vertically puts its line break near row 350,
    /// where Check splits the picture.
    /// </summary>
    private const float BoxX = 40, BoxY = 200, BoxW = 460, BoxH = 300;

    private static readonly byte[] Paragraph = "MMMMMM\nii\0"u8.ToArray();

    [WindowFact]
    public void Paragraph_PlacesEachLineByTheAlignment_AndKeepsTheLinesApart()
    {
        foreach (var alignX in (float[])[0f, 0.5f, 1f])
        {
            Check(alignX);
        }
    }

    private void Check(float alignX)
    {
        var ink = Shot(alignX);
        try
        {
            var (first, second) = (Ink(ink, 0, 350), Ink(ink, 350, 960));
            Assert.True(first.Count > 50 && second.Count > 10, $"two lines of ink expected, got {first.Count} and {second.Count} pixels");
            Assert.True(second.Top > first.Bottom, "the short line must sit under the long one, not on it");
            // The long line sits in the box as aligned (ink, so give or take the side bearings)...
            var place = (first.Left - BoxX) / (BoxW - (first.Right - first.Left));
            Assert.True(MathF.Abs(place - alignX) < 0.06f, $"long line at {place} of the free room, aligned {alignX}");
            // ...and the short one lines up with it at the same point: left edges, centres or right edges.
            float Anchor(float left, float right) => left + ((right - left) * alignX);
            var offset = Anchor(second.Left, second.Right) - Anchor(first.Left, first.Right);
            Assert.True(MathF.Abs(offset) < 8f, $"aligned {alignX}, the short line is {offset} px off the long one");
        }
        finally
        {
            Raylib.UnloadImage(ink);
        }
    }

    private Image Shot(float alignX)
    {
        var host = fixture.Host;
        var window = host.Window;
        var painter = host.Renderer.Painter;
        // The painter works on a copy, so the comparison at the end can show that the buffer holds
        // the same bytes after drawing as before.
        var text = (byte[])Paragraph.Clone();
        Image image = default;
        for (var i = 0; i < 2; i++)
        {
            window.BeginFrame();
            var vp = window.Viewport;
            UiPainter.Begin();
            // A white ground over the whole viewport, so that dark pixels can only be text.
            painter.RoundedRect(vp.X, 0, vp.Width, vp.Height, 0, Vector4.One);
            painter.TextLines(text, vp.X + BoxX, BoxY, BoxW, BoxH, 60, new Vector4(0, 0, 0, 1), alignX, 0.5f);

            UiPainter.End();
            if (i == 1)
            {
                // Only the second frame is read, after the batch is flushed and before EndFrame
                // presents it.
                Rlgl.DrawRenderBatchActive();
                image = Raylib.LoadImageFromScreen();
            }

            window.EndFrame();
        }

        Assert.Equal(Paragraph, text);
        return image;
    }

    /// <summary>The bounds of the dark pixels between two rows, in viewport x.</summary>
    private (int Count, float Left, float Right, float Top, float Bottom) Ink(Image image, int fromRow, int toRow)
    {
        var vpX = fixture.Host.Window.Viewport.X;
        int count = 0;
        // Start values that any pixel replaces. Without ink they stay as they are, and Check fails
        // on Count before it uses them.
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (var y = fromRow; y < Math.Min(toRow, image.Height); y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c.R < 100 && c.G < 100 && c.B < 100)
                {
                    count++;
                    // Subtracting the viewport's x undoes the offset Shot added, so the result
                    // compares directly with BoxX.
                    left = MathF.Min(left, x - vpX);
                    right = MathF.Max(right, x - vpX);
                    top = MathF.Min(top, y);
                    bottom = MathF.Max(bottom, y);
                }
            }
        }

        return (count, left, right, top, bottom);
    }
}
