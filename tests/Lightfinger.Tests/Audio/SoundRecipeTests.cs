/*
 * Checks sound recipes in two ways: the shipped ones as the game loads them, and small made-up
 * ones held in memory. Both go through SoundLibrary.Load, which adds problems to an error list and
 * still returns a bank of clips. The shipped bank is loaded once and shared, and its names are
 * compared in both directions with the constants of Sounds. The in-memory recipes pin down
 * rendering and the exact wording and position of errors, and the last test takes a broken recipe
 * through ContentValidator.
 */
using System.Reflection;
using Lightfinger.Game.Presentation;
using Lightfinger.Hosting;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Audio;

/// <summary>The shipped recipes and how a broken one is reported.</summary>
public sealed class SoundRecipeTests
{
    private static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loaded on first use and then shared, since rendering the recipes again for each sound would
    /// be wasted work. The assertion sits inside the factory, and Lazy keeps a thrown exception, so
    /// one broken shipped recipe fails each test that asks for the bank.
    /// </summary>
    private static readonly Lazy<Platform.Audio.SoundBank> Shipped = new(() =>
    {
        var errors = new List<ContentError>();
        var bank = SoundLibrary.Load(new DirectoryContentFiles(ContentDir), errors);
        Assert.Empty(errors);
        return bank;
    });

    /// <summary>
    /// Reads the constants by reflection, so a new sound name becomes a test case by itself.
    /// GetRawConstantValue works for constants only, and the cast needs strings, so the public
    /// static fields of Sounds must all be string constants.
    /// </summary>
    private static IEnumerable<string> Names() =>
        typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!);

    public static TheoryData<string> GameSoundNames() => new(Names());

    [Theory]
    [MemberData(nameof(GameSoundNames))]
    public void EveryGameSound_HasARecipe_ThatNeitherClipsNorIsSilent(string name)
    {
        var clip = Shipped.Value.Find(name);
        Assert.NotNull(clip);
        // The peak may reach full scale but not pass it, and must be at least a twentieth of it,
        // so a sound too faint to notice fails as well.
        Assert.InRange(clip.Peak, 0.05f, 1f);
        Assert.True(clip.Energy > 0, $"{name} is silent");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Seconds, 0.02f, 4f);
    }

    [Fact]
    public void EveryRecipe_IsAGameSound()
    {
        var names = Names().ToHashSet();
        // The reverse of the test above: a recipe left behind after its constant was removed or
        // renamed is caught here.
        Assert.All(Shipped.Value.Clips, clip => Assert.Contains(clip.Name, names));
    }

    [Fact]
    public void Rendering_IsTheSameEveryTime_NoiseIncluded()
    {
        var files = new MemoryContentFiles().Add("sounds/hiss.json", """{ "layers": [ { "wave": "noise", "length": 0.05, "gain": 0.5 } ] }""");
        // Each call goes through a full load with its own error list, so equal samples mean that
        // the noise is repeatable and not drawn afresh.
        float[] Render() => SoundLibrary.Load(files, new List<ContentError>()).Find("hiss")!.Samples;

        Assert.Equal(Render(), Render());
    }

    [Fact]
    public void ASlide_EndsAtItsTargetPitch()
    {
        // A sine sliding 200 -> 800 Hz over 0.5 s: zero crossings in the last 50 ms count about 2 × 800 × 0.05.
        var files = new MemoryContentFiles().Add("sounds/up.json",
            """{ "layers": [ { "frequency": 200, "slideTo": 800, "length": 0.5, "attack": 0, "sustain": 1, "release": 0, "gain": 0.5 } ] }""");
        var samples = SoundLibrary.Load(files, new List<ContentError>()).Find("up")!.Samples;
        // 0.05 × 44100 gives the last 2205 samples. The loop starts one later because it compares
        // each sample with the one before.
        int from = samples.Length - (int)(0.05f * 44100);
        int crossings = 0;
        for (int i = from + 1; i < samples.Length; i++)
        {
            if (Math.Sign(samples[i]) != Math.Sign(samples[i - 1]))
            {
                crossings++;
            }
        }

        // The pitch is still rising within the window, so the count falls somewhat short of 80: a
        // steady slide averages about 770 Hz there, some 77 crossings. A tone that had stayed at
        // 200 Hz would give about 20.
        Assert.InRange(crossings, 70, 82);
    }

    /// <summary>
    /// Each expected text starts with the line, counted from 1, and the path of the field; the
    /// second case has its bad frequency on the third line. Some texts stop early because only the
    /// start is compared. The two layers of gain 1 and the layer of gain 0 are well formed and fail
    /// on their mixed result: too high a peak, or silence.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "wave": "buzz" } ] }""", ":1: layers[0].wave: expected one of sine, square, triangle, saw, noise, found \"buzz\"")]
    [InlineData("{\n \"layers\": [\n { \"frequency\": 5 } ] }", ":3: layers[0].frequency: expected a number in 20..20000, found 5")]
    [InlineData("{\n \"volume\": 2,\n \"layers\": [ {} ] }", ":2: volume: expected a number in 0..1, found 2")]
    [InlineData("""{ "layers": [ { "freqency": 300 } ] }""", ":1: layers[0].freqency: expected one of wave, start, length, frequency")]
    [InlineData("""{ "layers": [] }""", ":1: layers: expected a list of one or more layers, found a list")]
    [InlineData("""{ "volume": 0.5 }""", ":1: layers: expected a list of one or more layers, found none")]
    [InlineData("""{ "layers": [ { "filter": { "cutoff": 300 } } ] }""", ":1: layers[0].filter.type: expected lowpass, highpass or bandpass, found none")]
    [InlineData("""{ "layers": [ { "filter": { "type": "comb" } } ] }""", ":1: layers[0].filter.type: expected one of lowpass, highpass, bandpass, found \"comb\"")]
    [InlineData("""{ "layers": [ { "repeat": 2.5 } ] }""", ":1: layers[0].repeat: expected a whole number in 1..64")]
    [InlineData("""{ "layers": [ { "gain": 1 }, { "gain": 1 } ] }""", ":1: volume: expected a mix peaking at most 1, found a peak of")]
    [InlineData("""{ "layers": [ { "gain": 0 } ] }""", ":1: layers: expected an audible sound, found silence")]
    [InlineData("""{ "layers": [ { "gain": 0.5 } """, ":1: malformed JSON")]
    public void AMalformedRecipe_IsOneErrorNamingFileLineAndField(string recipe, string expected)
    {
        var errors = new List<ContentError>();
        var bank = SoundLibrary.Load(new MemoryContentFiles().Add("sounds/bad.json", recipe), errors);

        var error = Assert.Single(errors);
        Assert.StartsWith("content/sounds/bad.json" + expected, error.ToString());
        // A recipe with an error yields no clip at all, not one patched up with defaults.
        Assert.Null(bank.Find("bad"));
    }

    [Fact]
    public void TheValidator_ReportsABrokenRecipe_InTheGamesOwnContent()
    {
        string dir = Directory.CreateTempSubdirectory("lightfinger-sounds-").FullName;
        try
        {
            ProjectContent.CopyInto(dir);
            File.WriteAllText(Path.Combine(dir, "sounds", "pickup.json"), "{\n  \"layers\": [\n    { \"wave\": \"sine\", \"attack\": -1 }\n  ]\n}\n");

            // Assert.Single also requires the rest of the copied content to validate without
            // errors, so the broken recipe is the sole finding.
            var error = Assert.Single(ContentValidator.ValidateDirectory(dir, GameComponentTypes.Registry));

            Assert.Equal(Path.GetFileName(dir) + "/sounds/pickup.json:3: layers[0].attack: expected a number in 0..10, found -1", error.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
