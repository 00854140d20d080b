using System.Globalization;
using System.Text.Json;
using Lightfinger.Platform.Files;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.Text;

namespace Lightfinger.Hosting;

/// <summary>
/// The host's sound preferences, <c>preferences.json</c> in the data folder: whether the sound is muted
/// and its volume. Kept apart from saved progress, but read and written the same way (<see cref="SavedFile"/>):
/// a missing or damaged file reads as the defaults (sound on, full volume) with a warning for a damaged
/// one (or a FIFO, a device or an oversized file in its place, or a value of the wrong kind). Never throws.
/// </summary>
internal sealed class AudioPreferences
{
    public const string FileName = "preferences.json";

    /// <summary>The largest preferences file read; anything in its place that is not a regular file this small is refused.</summary>
    public const int MaxFileBytes = 64 << 10;

    private readonly string _path;
    private readonly ILog _log;

    private AudioPreferences(string path, ILog log)
    {
        _path = path;
        _log = log;
    }

    public bool Muted { get; set; }

    /// <summary>Master volume, 0..1.</summary>
    public float Volume { get; set; } = 1f;

    public string FilePath => _path;

    /// <summary>
    /// Reads the preferences of <paramref name="directory"/> (the defaults when there are none), the
    /// way saved progress is read. A value of the wrong kind is warned about and its default kept; a
    /// volume outside 0..1 is warned about and brought to the nearest end.
    /// </summary>
    public static AudioPreferences Load(DataDirectory directory, ILog log)
    {
        var prefs = new AudioPreferences(directory.FilePath(FileName), log);
        try
        {
            if (SavedFile.Read(prefs._path, MaxFileBytes) is not { } bytes)
            {
                return prefs;
            }

            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                prefs.Warn($"expected an object, found {Describe(root)}", "the sound starts on at full volume");
                return prefs;
            }

            if (root.TryGetProperty("muted", out var muted))
            {
                if (muted.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    prefs.Muted = muted.GetBoolean();
                else
                    prefs.Warn($"\"muted\" is {Describe(muted)}, not true or false", "the sound starts on");
            }

            if (root.TryGetProperty("volume", out var volume))
            {
                prefs.Volume = ReadVolume(prefs, volume);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The sound preferences in {prefs._path} cannot be read ({OutsideText.Clip(e.Message, 200)}); the sound starts on at full volume.");
        }

        return prefs;
    }

    /// <summary>Writes the preferences the way saved progress is written (<see cref="SavedFile.Replace"/>); a failure is logged and the choice stays for this run.</summary>
    public void Save()
    {
        try
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteBoolean("muted", Muted);
                json.WriteNumber("volume", Math.Round(Volume, 3));
                json.WriteEndObject();
            }

            SavedFile.Replace(_path, buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"Cannot save the sound preferences to {_path}: {e.Message}"));
        }
    }

    private static float ReadVolume(AudioPreferences prefs, JsonElement volume)
    {
        if (volume.ValueKind != JsonValueKind.Number || !volume.TryGetDouble(out double v) || !double.IsFinite(v))
        {
            prefs.Warn($"\"volume\" is {Describe(volume)}, not a number from 0 to 1", "the sound plays at full volume");
            return 1f;
        }

        if (v is >= 0 and <= 1)
        {
            return (float)v;
        }

        var kept = Math.Clamp(v, 0, 1);
        prefs.Warn(string.Create(CultureInfo.InvariantCulture, $"\"volume\" is {volume.GetRawText()}, outside 0 to 1"), string.Create(CultureInfo.InvariantCulture, $"the volume is {kept}"));
        return (float)kept;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "\"" + OutsideText.Clip(value.GetString(), 40) + "\"",
        JsonValueKind.Number => OutsideText.Clip(value.GetRawText(), 40),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };

    private void Warn(string problem, string consequence) =>
        _log.Warning($"The sound preferences in {_path}: {problem}; {consequence}.");
}
