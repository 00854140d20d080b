/*
 * Drives the sound features through LightfingerCommand.Run as a player or script would, and tests
 * AudioPreferences and RaylibAudioOutput directly where the command line would hide the detail.
 * Run is the common path: it writes an input script, plays 300 headless frames and hands back the
 * "sounds" list from the dump, which VolumeOf then searches. The runs of one test share a data
 * directory, so preferences saved by one run are read by the next, and the order of calls inside a
 * test matters. Muted sounds are still listed in the dump, with volume 0, which is how muting is
 * observed.
 */
using System.Text.Json;
using Lightfinger.Desktop;
using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;
using NAudio.Wave;

namespace Lightfinger.Tests.Audio;

/// <summary>The sound's side of the executable: M and --mute with their preferences, the dump's sounds, `sounds --out`, no device.</summary>
[Collection("console")]
public sealed class SoundCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so preferences, logs and dumps
    /// are shared between the runs of one case but not between cases. Dispose removes the whole
    /// directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-sound-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The path is derived from AudioPreferences.FileName, so the tests plant and inspect the same
    /// file that a run with --data-dir set to this directory uses.
    /// </summary>
    private string Preferences => Path.Combine(_dir, AudioPreferences.FileName);

    /// <summary>Taps PLAY at frame 60, presses M at the given frames, and returns the dump's sounds.</summary>
    private JsonElement[] Run(string[] extra, params int[] mutePresses)
    {
        // The script and the dump have fixed names, so a second Run in the same test overwrites
        // them, while the preferences beside them stay.
        string script = Path.Combine(_dir, "in.jsonl");
        File.WriteAllLines(script, [
            """{"frame": 60, "pointer": "down", "x": 540, "y": 265}""",
            """{"frame": 63, "pointer": "up", "x": 540, "y": 265}""",
            .. mutePresses.Select(f => $$"""{"frame": {{f}}, "key": "M"}"""),
        ]);
        string dump = Path.Combine(_dir, "dump.json");
        // The exit code is checked before the dump is read, so a failed run shows up as such and
        // not as a missing or stale dump. 300 frames are enough to take in the whole countdown,
        // whose last sound comes at frame 243.
        Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", "300", "--data-dir", _dir, "--input", script, "--dump", dump, .. extra]));
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The elements borrow their memory from the document, which is disposed on return, so each
        // one is cloned to outlive it.
        return doc.RootElement.GetProperty("sounds").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    /// <summary>
    /// Counts nth from zero among the sounds of that name, in dump order. A sound that was not
    /// played that often makes ElementAt throw, which fails the test and is not read as volume 0.
    /// </summary>
    private static double VolumeOf(JsonElement[] sounds, string name, int nth = 0) =>
        sounds.Where(s => s.GetProperty("sound").GetString() == name).ElementAt(nth).GetProperty("volume").GetDouble();

    [Fact]
    public void TheDump_ListsEverySoundPlayed_WithItsFrame()
    {
        var sounds = Run([]);

        var click = sounds.First();
        // PLAY is pressed at frame 60 and released at 63, and the click carries frame 63: the
        // button acts on release.
        Assert.Equal(("ui_click", 63), (click.GetProperty("sound").GetString(), click.GetProperty("frame").GetInt32()));
        // An interface sound has no place in the world, so its position is written as null and the
        // property is still present.
        Assert.Equal(JsonValueKind.Null, click.GetProperty("position").ValueKind);
        Assert.Equal(1.0, click.GetProperty("volume").GetDouble());
        // Three beeps and one "countdown_go" make the four; the shared prefix picks up both names.
        Assert.Equal(4, sounds.Count(s => s.GetProperty("sound").GetString()!.StartsWith("countdown", StringComparison.Ordinal)));
        Assert.False(File.Exists(Preferences), "nothing was changed, so nothing is written");
    }

    [Fact]
    public void M_MutesAndUnmutes_AndTheChoiceIsKeptForTheNextRun()
    {
        // Three presses leave the sound muted at the end: on, muted at 100, on at 150, muted at
        // 200. An odd number is needed for the next run to have something other than the default
        // to remember.
        var sounds = Run([], 100, 150, 200);

        Assert.Equal(1.0, VolumeOf(sounds, "countdown_beep", 0));   // frame 63
        Assert.Equal(0.0, VolumeOf(sounds, "countdown_beep", 1));   // frame 123: muted at 100
        Assert.Equal(1.0, VolumeOf(sounds, "countdown_beep", 2));   // frame 184: unmuted at 150
        Assert.Equal(0.0, VolumeOf(sounds, "countdown_go"));        // frame 243: muted again at 200
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Preferences)))
        {
            Assert.True(prefs.RootElement.GetProperty("muted").GetBoolean());
        }

        // A second run without any press of M: its click at frame 63 is silent only because the
        // muted state was loaded from the data directory.
        Assert.Equal(0.0, VolumeOf(Run([]), "ui_click"));
        // Saving goes by way of a ".tmp" file beside the preferences, which must be gone once the
        // save is done.
        Assert.False(File.Exists(Preferences + ".tmp"));
        // The mute choice has its own file and must not leak into settings.json. Reading that file
        // also requires the runs to have written it.
        Assert.DoesNotContain("mute", File.ReadAllText(Path.Combine(_dir, "settings.json")), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void MuteOption_StartsMuted_AndIsSaved()
    {
        // The three runs build on each other. The first is muted by the option, the second has no
        // option and is still muted, so the option was saved. The third presses M at frame 10,
        // which turns the saved mute off before the click at frame 63. That press is the last line
        // of the script although its frame is the earliest, so events have to be taken by frame
        // and not by line.
        Assert.Equal(0.0, VolumeOf(Run(["--mute"]), "ui_click"));
        Assert.Equal(0.0, VolumeOf(Run([]), "ui_click"));
        Assert.Equal(1.0, VolumeOf(Run([], 10), "ui_click"));
    }

    [Theory]
    [InlineData("not json", 1)]
    [InlineData("""[1, 2]""", 1)]
    [InlineData("""{ "muted": "yes", "volume": 7 }""", 2)]
    public void DamagedPreferences_ReadAsSoundOnAtFullVolume(string text, int warnings)
    {
        // Text that is not a JSON object costs one warning for the file as a whole. In an object
        // each bad value is warned about separately, so the wrong "muted" and the out-of-range
        // "volume" make two.
        File.WriteAllText(Preferences, text);
        var log = new RecordingLog();

        var prefs = AudioPreferences.Load(new DataDirectory(_dir), log);

        Assert.False(prefs.Muted);
        Assert.Equal(1f, prefs.Volume);
        Assert.Equal(warnings, log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// A value of the wrong kind falls back to its default, on or full volume, while a number out
    /// of range goes to the nearer end: -1 becomes 0 and 3.5 becomes 1. 1e400 is well-formed JSON
    /// but too large for a double, and is reported as no number. One bad value does not discard the
    /// other: "muted" stays true beside the volume "loud".
    /// </summary>
    [Theory]
    [InlineData("""{ "muted": "yes" }""", false, 1f, "\"muted\" is \"yes\", not true or false; the sound starts on")]
    [InlineData("""{ "muted": true, "volume": "loud" }""", true, 1f, "\"volume\" is \"loud\", not a number from 0 to 1; the sound plays at full volume")]
    [InlineData("""{ "volume": 1e400 }""", false, 1f, "\"volume\" is 1e400, not a number from 0 to 1; the sound plays at full volume")]
    [InlineData("""{ "volume": -1 }""", false, 0f, "\"volume\" is -1, outside 0 to 1; the volume is 0")]
    [InlineData("""{ "volume": 3.5 }""", false, 1f, "\"volume\" is 3.5, outside 0 to 1; the volume is 1")]
    [InlineData("\uFEFF{ \"muted\": true, \"volume\": 0.25 }", true, 0.25f, null)]
    public void PreferenceValues_OfTheWrongKindOrRange_AreWarnedAbout_NotSilentlyDropped(string text, bool muted, float volume, string? warning)
    {
        // This encoding adds no byte order mark, so the only file to start with one is that of the
        // last case, whose text contains it.
        File.WriteAllText(Preferences, text, new System.Text.UTF8Encoding(false));
        var log = new RecordingLog();

        var prefs = AudioPreferences.Load(new DataDirectory(_dir), log);

        Assert.Equal((muted, volume), (prefs.Muted, prefs.Volume));
        // The whole message is compared, path included, and a null warning stands for an empty
        // list, so an unexpected extra warning fails too.
        Assert.Equal(warning is null ? [] : [$"The sound preferences in {Preferences}: {warning}."], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void SavingThePreferences_NeverWritesThroughALinkPlantedAsItsTemporaryFile()
    {
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // The link sits exactly where the save puts its temporary file. Opening that path for
        // writing in the ordinary way would follow the link and overwrite the victim.
        File.CreateSymbolicLink(Preferences + ".tmp", victim);
        var prefs = AudioPreferences.Load(new DataDirectory(_dir), new RecordingLog());

        prefs.Muted = true;
        prefs.Save();

        Assert.Equal("keep me", File.ReadAllText(victim));
        // The save must still succeed: a fresh load has to see the new value, so leaving the
        // victim alone by giving up would not pass.
        Assert.True(AudioPreferences.Load(new DataDirectory(_dir), new RecordingLog()).Muted);
        // File.Exists follows links and the victim still exists, so a link left behind would be
        // noticed here as well.
        Assert.False(File.Exists(Preferences + ".tmp"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("oversized")]
    public async Task SpecialFileInPlaceOfThePreferences_IsNotRead_AndTheSoundStartsOn(string kind)
    {
        Lightfinger.Tests.Support.SpecialFile.Make(Preferences, kind, AudioPreferences.MaxFileBytes);
        var log = new RecordingLog();

        // Opening a named pipe for reading blocks until a writer appears, so the load runs on
        // another thread, where a hang can be timed and does not stall the test run.
        var load = Task.Run(() => AudioPreferences.Load(new DataDirectory(_dir), log));
        bool done = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load;
        // Opening the write end completes a blocked open, and closing it gives the reader its end
        // of file, so no thread stays stuck. It has to happen before the assertion below, which
        // throws when the load did not return.
        if (!done && kind == "fifo")
        {
            // Let the stuck read go.
            await using var writer = new FileStream(Preferences, FileMode.Open, FileAccess.Write);
        }

        Assert.True(done, $"reading a {kind} as the preferences did not return");
        Assert.False((await load).Muted);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void ASoundTheGamePlays_WithoutARecipe_IsAValidateError_AndLoggedInPlay()
    {
        string dir = Path.Combine(_dir, "content");
        // Works on a copy of the project's content, so a recipe can be deleted without touching
        // what other tests read.
        ProjectContent.CopyInto(dir);
        File.Delete(Path.Combine(dir, "sounds", Sounds.Alarm + ".json"));
        using var console = new Lightfinger.Tests.Hosting.ConsoleCapture();

        Assert.Equal(1, LightfingerCommand.Run(["validate", dir]));
        Assert.Contains($"{Path.GetFileName(dir)}/sounds/alarm.json:0: expected a recipe for every sound the game plays, found none for \"alarm\" (it would play as silence)", console.Out, StringComparison.Ordinal);
        Assert.Equal(0, LightfingerCommand.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data"), "--content", dir]));
        Assert.Contains("missing from play: ", File.ReadAllText(Path.Combine(_dir, "data", "lightfinger.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Sounds_WritesEveryRecipeAsAWavFile_OfItsLength()
    {
        string outDir = Path.Combine(_dir, "wav");

        Assert.Equal(0, LightfingerCommand.Run(["sounds", "--out", outDir]));

        var files = Directory.GetFiles(outDir, "*.wav");
        // The expected count is taken from the recipes beside the test binary, so adding a recipe
        // needs no change here.
        Assert.Equal(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "sounds"), "*.json").Length, files.Length);
        using var reader = new WaveFileReader(Path.Combine(outDir, "door_slide.wav"));
        // Opening one file with an independent reader checks the header: 16 bits, one channel, at
        // the rate the clips are rendered in.
        Assert.Equal((SoundClip.SampleRate, 16, 1), (reader.WaveFormat.SampleRate, reader.WaveFormat.BitsPerSample, reader.WaveFormat.Channels));
        Assert.InRange(reader.TotalTime.TotalSeconds, 1.2, 1.3);
    }

    [Fact]
    public void WithoutAnAudioDevice_OneWarning_AndTheGamePlaysOn()
    {
        var log = new RecordingLog();
        // Which output comes back depends on the machine, so both outcomes are accepted: the
        // silent one with exactly one warning, or a real one with an empty log.
        var output = RaylibAudioOutput.Open(log);
        try
        {
            if (output is SilentAudioOutput)
            {
                Assert.Equal("No audio device is available; the game plays without sound.", Assert.Single(log.Lines).Message);
            }
            else
            {
                Assert.Empty(log.Lines);
            }

            var runtime = new Platform.Runtime.GameRuntime(new Platform.Runtime.GameRuntimeOptions
            {
                Scenes = [new Platform.Runtime.CodeSceneSource("s", _ => { })],
                Log = log,
                Sounds = new SoundBank([new SoundClip("tick", new float[441])]),
                AudioOutput = output,
            });
            runtime.Boot();
            var loop = runtime.Audio.Loop("tick");
            runtime.Frames(5);
            Assert.True(runtime.Audio.IsPlaying(loop));
            // Booting and playing share the log used for opening, so a warning repeated for each
            // frame or sound would push the count above one.
            Assert.True(log.Lines.Count <= 1);
        }
        finally
        {
            (output as IDisposable)?.Dispose();
        }
    }
}
