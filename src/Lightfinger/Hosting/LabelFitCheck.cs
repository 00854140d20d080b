using System.Globalization;
using System.Reflection;
using System.Text;
using Lightfinger.Desktop;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.UI;

namespace Lightfinger.Hosting;

/// <summary>
/// Whether a text fits the label it is shown in, on the portrait screens the game is made for: the label is found in the
/// content folder's scenes, placed as the UI lays it out, and the text wrapped with the game's font and line breaking.
/// A text that needs more lines than the label's box holds, or a word wider than it, does not fit. Never throws.
/// </summary>
internal sealed class LabelFitCheck(string contentDirectory, ComponentTypeRegistry registry) : ITextFitCheck
{
    /// <summary>The screens every text must fit: the smallest portrait screen and the one the layout is made for.</summary>
    public static readonly (int Width, int Height)[] Screens = [(540, 960), (1080, 1920)];

    private readonly Dictionary<(Type, string), (Label? Label, string Problem)> _labels = [];
    private FontMetrics? _font;
    private string? _fontProblem;
    private ContentLibrary? _scenes;

    public string? Misfit(ShownInAttribute shownIn, string text)
    {
        var (label, problem) = LabelOf(shownIn);
        return label is null ? problem : Misfit(label, text);
    }

    /// <summary>
    /// Every label of the folder's scenes whose own text, as written there, does not fit it: one error each, of the
    /// scene file at the line the text is written on (else its first line).
    /// </summary>
    public IReadOnlyList<ContentError> SceneLabelMisfits()
    {
        var errors = new List<ContentError>();
        var labels = new List<Label>();
        var scenes = Scenes();
        foreach (var name in scenes.Project.Scenes)
        {
            string file = scenes.Files.Label + "/" + name + ".json";
            string[]? lines = null;
            foreach (var root in scenes.LoadScene(name).Roots)
            {
                labels.Clear();
                root.GetComponentsInChildren(labels, includeInactive: true);
                foreach (var label in labels)
                {
                    // A label on no canvas is never drawn, so nothing of it can be cut off.
                    if (label.Text.Length > 0 && UiTree.TryPlace(label.GameObject, new ScreenInfo(1, 1), out _, out _) && Misfit(label, label.Text) is { } misfit)
                    {
                        lines ??= scenes.Files.Read(name + ".json") is { } bytes ? Encoding.UTF8.GetString(bytes).Split('\n') : [];
                        string written = System.Text.Json.JsonSerializer.Serialize(label.Text);
                        int line = Array.FindIndex(lines, l => l.Contains(written, StringComparison.Ordinal)) + 1;
                        errors.Add(new ContentError(file, Math.Max(line, 1), label.GameObject.GetPath() + "/" + nameof(Label), nameof(Label.Text), misfit));
                    }
                }
            }
        }

        return errors;
    }

    private string? Misfit(Label label, string text)
    {
        if (Font() is not { } font)
        {
            return "expected " + _fontProblem;
        }

        foreach (var (w, h) in Screens)
        {
            if (!UiTree.TryPlace(label.GameObject, new ScreenInfo(w, h), out var box, out float scale))
            {
                return $"expected a label on a canvas to show it in, found {label.GameObject.GetPath()} on none";
            }

            float size = label.FontSize * scale * label.Transform.LocalScale.Y;
            var (lines, widest) = Lay(font, text, size, box.Width, label.WrapLines);
            int fitting = Math.Max(1, (int)MathF.Floor((box.Height + (size * UiPainter.LineGap) + 0.01f) / (size * (1f + UiPainter.LineGap))));
            string where = $"{label.GameObject.GetPath()} at {w}x{h}";
            if (lines > fitting)
            {
                return $"expected a text that fits {where} in {Lines(fitting)}, found one of {Lines(lines)}";
            }

            if (widest > box.Width + 0.01f)
            {
                return $"expected a text whose every word fits the width of {where}, found a line {widest.ToString("0", CultureInfo.InvariantCulture)} px wide in {box.Width.ToString("0", CultureInfo.InvariantCulture)}";
            }
        }

        return null;
    }

    private static string Lines(int n) => n == 1 ? "1 line" : $"{n} lines";

    /// <summary>How many lines the text takes once wrapped as the game wraps it, and the widest of them, in pixels.</summary>
    private static unsafe (int Lines, float Widest) Lay(FontMetrics font, string text, float size, float width, bool wrap)
    {
        var utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, utf8, 0);
        if (wrap)
        {
            TextWrap.Wrap(utf8, size, width, font);
        }

        int lines = 0;
        float widest = 0f;
        fixed (byte* p = utf8)
        {
            int start = 0;
            for (int i = 0; i < utf8.Length; i++)
            {
                if (p[i] is (byte)'\n' or 0)
                {
                    byte end = p[i];
                    p[i] = 0;
                    widest = MathF.Max(widest, font.Width(p + start, size));
                    p[i] = end;
                    lines++;
                    start = i + 1;
                }
            }
        }

        return (lines, widest);
    }

    private FontMetrics? Font()
    {
        if (_font is null && _fontProblem is null)
        {
            _font = FontMetrics.Shipped(out var problem);
            _fontProblem = _font is null ? problem : null;
        }

        return _font;
    }

    /// <summary>The label the owner's field refers to in the first of the project's scenes holding such an owner.</summary>
    private (Label? Label, string Problem) LabelOf(ShownInAttribute shownIn)
    {
        var key = (shownIn.Owner, shownIn.LabelField);
        if (_labels.TryGetValue(key, out var found))
        {
            return found;
        }

        found = (null, $"expected a {shownIn.Owner.Name} in a scene of the project with a {shownIn.LabelField} label to show it in, found none");
        var member = (MemberInfo?)shownIn.Owner.GetField(shownIn.LabelField) ?? shownIn.Owner.GetProperty(shownIn.LabelField);
        var scenes = Scenes();
        var owners = new List<Component>();
        foreach (var name in scenes.Project.Scenes)
        {
            foreach (var root in scenes.LoadScene(name).Roots)
            {
                owners.Clear();
                root.GetComponentsInChildren(owners, includeInactive: true);
                foreach (var owner in owners)
                {
                    if (shownIn.Owner.IsInstanceOfType(owner) && ValueOf(member, owner) is Label label && label.IsAlive())
                    {
                        found = (label, "");
                        _labels[key] = found;
                        return found;
                    }
                }
            }
        }

        _labels[key] = found;
        return found;
    }

    // A library of its own: the scenes load the levels, which must not be checked again while they are read.
    private ContentLibrary Scenes() => _scenes ??= new ContentLibrary(new DirectoryContentFiles(contentDirectory), registry);

    private static object? ValueOf(MemberInfo? member, object owner) => member switch
    {
        FieldInfo f => f.GetValue(owner),
        PropertyInfo p => p.GetValue(owner),
        _ => null,
    };
}
