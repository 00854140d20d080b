using System.Globalization;
using System.Text.Json;
using Lightfinger.Platform.Files;
using Lightfinger.Platform.Services;

namespace Lightfinger.Hosting;

/// <summary>
/// The host's sound preferences, <c>preferences.json</c> in the data folder: whether the sound is muted
/// and its volume. Kept apart from saved progress. Every write goes to a temporary file that is flushed
/// and renamed over the old one; a missing or damaged file reads as the defaults (sound on, full volume)
/// with one warning for a damaged one (or a FIFO, a device or an oversized file in its place). Never throws.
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

    /// <summary>Reads the preferences of <paramref name="directory"/> (the defaults when there are none).</summary>
    public static AudioPreferences Load(DataDirectory directory, ILog log)
    {
        var prefs = new AudioPreferences(directory.FilePath(FileName), log);
        if (!File.Exists(prefs._path))
        {
            return prefs;
        }

        try
        {
            using var doc = JsonDocument.Parse(RegularFile.ReadAllBytes(prefs._path, MaxFileBytes));
            var root = doc.RootElement;
            if (root.TryGetProperty("muted", out var muted) && muted.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                prefs.Muted = muted.GetBoolean();
            }

            if (root.TryGetProperty("volume", out var volume) && volume.ValueKind == JsonValueKind.Number && volume.TryGetDouble(out double v) && double.IsFinite(v))
            {
                prefs.Volume = (float)Math.Clamp(v, 0, 1);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"The sound preferences in {prefs._path} cannot be read ({e.Message}); the sound starts on at full volume.");
        }

        return prefs;
    }

    /// <summary>Writes the preferences atomically; a failure is logged and the choice stays for this run.</summary>
    public void Save()
    {
        string temp = _path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteBoolean("muted", Muted);
                    json.WriteNumber("volume", Math.Round(Volume, 3));
                    json.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture, $"Cannot save the sound preferences to {_path}: {e.Message}"));
        }
    }
}
