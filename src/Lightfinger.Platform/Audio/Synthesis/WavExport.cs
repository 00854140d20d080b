using NAudio.Wave;

namespace Lightfinger.Platform.Audio.Synthesis;

/// <summary>Writes clips as 16-bit mono WAV files.</summary>
public static class WavExport
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/> (replacing a file there).</summary>
    public static void Write(SoundClip clip, string path)
    {
        using var writer = new WaveFileWriter(path, new WaveFormat(SoundClip.SampleRate, 16, 1));
        writer.WriteSamples(clip.Samples, 0, clip.Samples.Length);
    }

    /// <summary>Writes every clip of <paramref name="bank"/> as NAME.wav into <paramref name="directory"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(SoundBank bank, string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in bank.Clips)
        {
            string path = Path.Combine(directory, clip.Name.Replace('/', '_') + ".wav");
            Write(clip, path);
            paths.Add(path);
        }

        return paths;
    }
}
