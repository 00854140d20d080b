/*
 * Turns the JSON bytes of one sound recipe into a SoundRecipe, gathering problems in the caller's
 * error list instead of stopping at the first bad value. Read walks the root, then the layers,
 * then each layer's filter and vibrato, all through one Fields value that carries the file name
 * and the list. A bad value yields a default so that its neighbours still get checked, and Read
 * then drops the half-default result because the error count has grown since entry. The limits on
 * all layers together are tested last, on values that have each passed their own range.
 */
using Lightfinger.Platform.Content;

namespace Lightfinger.Platform.Audio.Synthesis;

/// <summary>
/// Reads one recipe file into a <see cref="SoundRecipe"/>. Every problem is one error naming the file,
/// the line, and the field ("layers[1].frequency"); unknown fields are errors too, so a typo never
/// silently falls back to a default. Never throws.
/// </summary>
public static class SoundRecipeReader
{
    /// <summary>The most layers one recipe may mix (the game's have at most six).</summary>
    public const int MaxLayers = 32;

    /// <summary>The longest sound, from its start to the end of its last release, in seconds.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>The most sound all layers may make together, repeats counted, in seconds: bounds the rendering work.</summary>
    public const float MaxLayerSeconds = 60f;

    private static readonly string[] RootFields = ["volume", "length", "layers"];

    /// <summary>
    /// Must list each name ReadLayer asks for: a field read there but absent here would be reported
    /// as unknown whenever a recipe writes it.
    /// </summary>
    private static readonly string[] LayerFields =
        ["wave", "start", "length", "frequency", "slideTo", "attack", "decay", "sustain", "release", "gain", "filter", "vibrato", "repeat", "every"];

    /// <summary>Parses <paramref name="bytes"/> of <paramref name="file"/> as the recipe <paramref name="name"/>; null when any error was added.</summary>
    public static SoundRecipe? Read(string name, string file, ReadOnlySpan<byte> bytes, ICollection<ContentError> errors)
    {
        // The list may already hold errors from earlier files, so success is judged by growth
        // since this point, not by the list being empty.
        int before = errors.Count;
        var root = ContentJson.Parse(bytes, file, errors);
        if (root is null)
        {
            return null;
        }

        var r = new Fields(file, errors);
        if (root.Kind != ContentNodeKind.Object)
        {
            r.Error(root, "", "", $"expected a recipe object, found {root.Describe()}");
            return null;
        }

        r.OnlyKnown(root, "", RootFields);
        float volume = r.Number(root, "", "volume", 1f, 0f, 1f);
        float length = r.Number(root, "", "length", 0f, 0f, 30f);
        var layers = new List<SoundLayer>();
        var list = root.Get("layers");
        if (list is null || list.Kind != ContentNodeKind.Array || list.Items.Count == 0)
        {
            // With no list there is no node to point at, so the error takes the root object's
            // line.
            r.Error(list ?? root, "", "layers", $"expected a list of one or more layers, found {(list is null ? "none" : list.Describe())}");
        }
        else if (list.Items.Count > MaxLayers)
        {
            // An overlong list is refused without reading its layers, which gives one error here
            // rather than more for the layers inside.
            r.Error(list, "", "layers", $"expected at most {MaxLayers} layers, found {list.Items.Count}");
        }
        else
        {
            for (int i = 0; i < list.Items.Count; i++)
            {
                // A null layer has already added its error, so skipping it cannot let a shortened
                // recipe through.
                if (ReadLayer(r, list.Items[i], $"layers[{i}]") is { } layer)
                {
                    layers.Add(layer);
                }
            }
        }

        // Past this point the list exists and no layer was skipped, so layers[i] came from
        // list.Items[i]. CheckBounds relies on that pairing to report the right line.
        if (errors.Count != before)
        {
            return null;
        }

        CheckBounds(r, list!, layers);
        return errors.Count == before ? new SoundRecipe(name, file, root.Line, volume, length, layers) : null;
    }

    /// <summary>Each field is in range, but together the layers may still ask for minutes of rendering.</summary>
    private static void CheckBounds(Fields r, ContentNode list, List<SoundLayer> layers)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            if (layers[i].End > MaxSeconds)
            {
                // Stops at the first layer that ends too late, which also skips the total below.
                r.Error(list.Items[i], $"layers[{i}]", "", $"expected a layer ending within {MaxSeconds:0} s of the sound's start, found it ending at {layers[i].End:0.###} s");
                return;
            }
        }

        // Repeats may overlap, so an early end does not bound the work. A layer with length 1,
        // release 0.5 and repeat 64 counts as 64 * 1.5 = 96 s and is refused, however closely its
        // repeats are packed.
        var work = layers.Sum(l => l.Repeat * (l.Length + l.Release));
        if (work > MaxLayerSeconds)
        {
            r.Error(list, "", "layers", $"expected at most {MaxLayerSeconds:0} s of layer sound in all (repeats counted), found {work:0.###} s");
        }
    }

    private static SoundLayer? ReadLayer(Fields r, ContentNode node, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            r.Error(node, path, "", $"expected a layer object, found {node.Describe()}");
            return null;
        }

        r.OnlyKnown(node, path, LayerFields);
        // A fresh layer supplies the defaults, so they are kept in SoundLayer alone and not
        // repeated here.
        var defaults = new SoundLayer();
        // An unwritten slideTo stays null, which the synthesizer takes as no slide; its fallback
        // of 0 can only come back after an error. The cast of repeat loses nothing, since
        // fractions are rejected first.
        return new SoundLayer
        {
            Wave = r.Enum(node, path, "wave", defaults.Wave),
            Start = r.Number(node, path, "start", defaults.Start, 0f, 10f),
            Length = r.Number(node, path, "length", defaults.Length, 0.001f, 10f),
            Frequency = r.Number(node, path, "frequency", defaults.Frequency, 20f, 20000f),
            SlideTo = node.Get("slideTo") is null ? null : r.Number(node, path, "slideTo", 0f, 20f, 20000f),
            Attack = r.Number(node, path, "attack", defaults.Attack, 0f, 10f),
            Decay = r.Number(node, path, "decay", defaults.Decay, 0f, 10f),
            Sustain = r.Number(node, path, "sustain", defaults.Sustain, 0f, 1f),
            Release = r.Number(node, path, "release", defaults.Release, 0f, 10f),
            Gain = r.Number(node, path, "gain", defaults.Gain, 0f, 1f),
            Filter = ReadFilter(r, node.Get("filter"), path + ".filter"),
            Vibrato = ReadVibrato(r, node.Get("vibrato"), path + ".vibrato"),
            Repeat = (int)r.Number(node, path, "repeat", defaults.Repeat, 1f, 64f, wholeNumber: true),
            Every = r.Number(node, path, "every", defaults.Every, 0.001f, 10f),
        };
    }

    private static SoundFilter? ReadFilter(Fields r, ContentNode? node, string path)
    {
        if (node is null)
        {
            return null;
        }

        if (node.Kind != ContentNodeKind.Object)
        {
            r.Error(node, path, "", $"expected a filter object such as {{ \"type\": \"lowpass\", \"cutoff\": 2000 }}, found {node.Describe()}");
            return null;
        }

        r.OnlyKnown(node, path, ["type", "cutoff", "q"]);
        // Enum treats a missing field as its fallback, so without this test a filter lacking a
        // type would quietly become a lowpass. A wrong type is left for Enum to report, which
        // avoids two errors for one mistake.
        if (node.Get("type") is null)
        {
            r.Error(node, path, "type", "expected lowpass, highpass or bandpass, found none");
        }

        return new SoundFilter(
            r.Enum(node, path, "type", FilterKind.Lowpass),
            r.Number(node, path, "cutoff", 1000f, 20f, 20000f),
            r.Number(node, path, "q", 0.707f, 0.1f, 20f));
    }

    private static SoundVibrato? ReadVibrato(Fields r, ContentNode? node, string path)
    {
        if (node is null)
        {
            return null;
        }

        if (node.Kind != ContentNodeKind.Object)
        {
            r.Error(node, path, "", $"expected a vibrato object such as {{ \"rate\": 6, \"depth\": 0.5 }}, found {node.Describe()}");
            return null;
        }

        r.OnlyKnown(node, path, ["rate", "depth"]);
        // Depth is in semitones, since the synthesizer raises 2 to depth / 12: a depth of 12
        // swings the pitch an octave each way. Rate is in cycles per second.
        return new SoundVibrato(r.Number(node, path, "rate", 5f, 0.1f, 100f), r.Number(node, path, "depth", 0.5f, 0f, 24f));
    }

    /// <summary>Field readers that add one error per bad value and return the default in its place.</summary>
    private readonly struct Fields(string file, ICollection<ContentError> errors)
    {
        public void Error(ContentNode at, string path, string field, string message) =>
            errors.Add(new ContentError(file, at.Line, path, field, message));

        public void OnlyKnown(ContentNode obj, string path, string[] known)
        {
            foreach (var p in obj.Properties)
            {
                // The match is case-sensitive, so "Wave" is unknown where "wave" is accepted.
                if (Array.IndexOf(known, p.Name) < 0)
                {
                    errors.Add(new ContentError(file, p.Line, path, p.Name, $"expected one of {string.Join(", ", known)}, found an unknown field"));
                }
            }
        }

        public float Number(ContentNode obj, string path, string name, float fallback, float min, float max, bool wholeNumber = false)
        {
            var node = obj.Get(name);
            if (node is null)
            {
                return fallback;
            }

            string what = wholeNumber ? "a whole number" : "a number";
            // Comparisons with NaN are false, so the range tests alone would let it pass; hence
            // the separate finite test. For whole numbers 3.0 is accepted, while 2.5 differs from
            // its floor of 2 and fails.
            if (node.Kind != ContentNodeKind.Number || !double.IsFinite(node.Number) || node.Number < min || node.Number > max
                || (wholeNumber && node.Number != Math.Floor(node.Number)))
            {
                Error(node, path, name, $"expected {what} in {Format(min)}..{Format(max)}, found {node.Describe()}");
                return fallback;
            }

            return (float)node.Number;
        }

        public T Enum<T>(ContentNode obj, string path, string name, T fallback)
            where T : struct, Enum
        {
            var node = obj.Get(name);
            if (node is null)
            {
                return fallback;
            }

            // TryParse also accepts numerals: "1" would turn into whichever member has that value
            // and pass IsDefined, so the int test turns it away.
            if (node.Kind == ContentNodeKind.String && System.Enum.TryParse<T>(node.Text, ignoreCase: true, out var value)
                && System.Enum.IsDefined(value) && !int.TryParse(node.Text, out _))
            {
                return value;
            }

            var names = string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
            Error(node, path, name, $"expected one of {names}, found {node.Describe()}");
            return fallback;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, and three
        /// decimals are enough to show the smallest bound, 0.001.
        /// </summary>
        private static string Format(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    }
}
