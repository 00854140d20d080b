using System.Numerics;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// 2D drawing for the UI in window pixels (origin top left, y down): rounded rectangles with a
/// vertical gradient and a one-pixel soft edge, and text from null-terminated UTF-8 buffers.
/// Drawing allocates nothing.
/// </summary>
internal sealed unsafe class UiPainter(UiFont font) : ITextMeasure
{
    private const int MaxSegmentsPerCorner = 8;
    private const float Feather = 1.1f;

    /// <summary>Space between lines of a paragraph, as a share of the font size.</summary>
    /// <summary>Space between the lines of a label, a share of its font size.</summary>
    public const float LineGap = 0.14f;

    private readonly Vector2[] points = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private readonly Vector2[] normals = new Vector2[4 * (MaxSegmentsPerCorner + 1)];

    public UiFont Font => font;

    /// <summary>Call before UI drawing: the UI is drawn without face culling.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, Vector4 top, Vector4 bottom)
    {
        if (w <= 0 || h <= 0 || (top.W <= 0 && bottom.W <= 0))
        {
            return;
        }

        radius = Math.Clamp(radius, 0, MathF.Min(w, h) * 0.5f);
        var segments = radius < 1 ? 0 : Math.Clamp((int)(radius / 2.5f), 2, MaxSegmentsPerCorner);
        var count = 0;
        // Corners clockwise on screen from top left; each arc runs a quarter turn.
        Span<Vector2> centres = [new(x + radius, y + radius), new(x + w - radius, y + radius), new(x + w - radius, y + h - radius), new(x + radius, y + h - radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = MathF.PI * (1f + (0.5f * corner));
            for (var s = 0; s <= segments; s++)
            {
                var a = segments == 0 ? start + (MathF.PI * 0.25f) : start + (MathF.PI * 0.5f * s / segments);
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                normals[count] = segments == 0 ? Vector2.Normalize(n) : n;
                points[count++] = centres[corner] + (n * radius);
            }
        }

        var centre = new Vector2(x + (w * 0.5f), y + (h * 0.5f));
        var cc = Lerp(top, bottom, 0.5f);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < count; i++)
        {
            Rlgl.CheckRenderBatchLimit(12);
            var j = (i + 1) % count;
            Vector2 p = points[i], q = points[j];
            Vector4 cp = Lerp(top, bottom, (p.Y - y) / h), cq = Lerp(top, bottom, (q.Y - y) / h);
            Vertex(centre, cc);
            Vertex(p, cp);
            Vertex(q, cq);
            // The soft edge: a ring fading to transparent just outside the shape.
            Vector2 po = p + (normals[i] * Feather), qo = q + (normals[j] * Feather);
            Vertex(p, cp);
            Vertex(po, cp with { W = 0 });
            Vertex(qo, cq with { W = 0 });
            Vertex(p, cp);
            Vertex(qo, cq with { W = 0 });
            Vertex(q, cq);
        }

        Rlgl.End();
    }

    public void RoundedRect(float x, float y, float w, float h, float radius, Vector4 color) => RoundedRect(x, y, w, h, radius, color, color);

    /// <summary>Size in pixels of null-terminated UTF-8 text at <paramref name="size"/>.</summary>
    public Vector2 Measure(byte* utf8, float size) => Raylib.MeasureTextEx(font.Font, (sbyte*)utf8, size, UiFont.Spacing(size));

    public float Width(byte* utf8, float size) => Measure(utf8, size).X;

    /// <summary>Draws text with its top left corner at <paramref name="position"/>.</summary>
    public void Text(byte* utf8, Vector2 position, float size, Vector4 color)
    {
        if (font.IsSdf)
        {
            Raylib.BeginShaderMode(font.Shader);
        }

        Raylib.DrawTextEx(font.Font, (sbyte*)utf8, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), size, UiFont.Spacing(size), LitShader.ToRaylib(color));
        if (font.IsSdf)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>Draws text aligned in a box: <paramref name="alignX"/> and <paramref name="alignY"/> run 0 (left/top) to 1 (right/bottom).</summary>
    public void Text(byte* utf8, float x, float y, float w, float h, float size, Vector4 color, float alignX, float alignY)
    {
        var measured = Measure(utf8, size);
        Text(utf8, new Vector2(x + ((w - measured.X) * alignX), y + ((h - measured.Y) * alignY)), size, color);
    }

    /// <summary>
    /// Draws text of several lines ("\n" between them) aligned in a box, each line placed on its own by
    /// <paramref name="alignX"/>, so a centred paragraph stays centred line by line. The breaks are
    /// turned into terminators while a line is measured and drawn and put back afterwards, which is why
    /// the text (null-terminated UTF-8) is taken writable.
    /// </summary>
    public void TextLines(Span<byte> text, float x, float y, float w, float h, float size, Vector4 color, float alignX, float alignY)
    {
        if (text.IndexOf((byte)0) < 0)
        {
            throw new ArgumentException("The text must end in a zero byte.", nameof(text));
        }

        fixed (byte* utf8 = text)
        {
            TextLines(utf8, x, y, w, h, size, color, alignX, alignY);
        }
    }

    private void TextLines(byte* utf8, float x, float y, float w, float h, float size, Vector4 color, float alignX, float alignY)
    {
        var lines = 1;
        for (var p = utf8; *p != 0; p++)
        {
            if (*p == (byte)'\n')
            {
                lines++;
            }
        }

        if (lines == 1)
        {
            Text(utf8, x, y, w, h, size, color, alignX, alignY);
            return;
        }

        var advance = size * (1f + LineGap);
        var top = y + ((h - ((lines * size) + ((lines - 1) * size * LineGap))) * alignY);
        var start = utf8;
        for (var line = 0; line < lines; line++)
        {
            var end = start;
            while (*end != 0 && *end != (byte)'\n')
            {
                end++;
            }

            var terminator = *end;
            *end = 0;
            var width = Measure(start, size).X;
            Text(start, new Vector2(x + ((w - width) * alignX), top + (line * advance)), size, color);
            *end = terminator;
            start = end + 1;
        }
    }

    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + ((b - a) * Math.Clamp(t, 0, 1));

    private static void Vertex(Vector2 p, Vector4 c)
    {
        var rc = LitShader.ToRaylib(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
