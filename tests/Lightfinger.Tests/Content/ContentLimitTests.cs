/*
 * Checks that sounds, animations, very long files and nested templates are refused once they pass
 * a fixed limit, with one error that names the file, the line and the bound. The inputs are built
 * as JSON text in memory, mostly by repeating one item past its limit, and given to the sound
 * library, the content validator or the template loader. Two tests also check the other side: a
 * sound just within the limits renders, and a template under the object limit loads although
 * another one failed.
 */
using System.Text;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Animation;

namespace Lightfinger.Tests.Content;

/// <summary>What one content file may ask of the loader is bounded, each bound an error that names it.</summary>
public sealed class ContentLimitTests
{
    /// <summary>
    /// Joins count copies with commas, ready to stand between the brackets of a JSON array.
    /// </summary>
    private static string Repeat(string item, int count) => string.Join(", ", Enumerable.Repeat(item, count));

    /// <summary>
    /// The third case's 64 plays start at 10 and then every 10 s: 10 + 63 x 10 + 10 is 650, and the
    /// release left unwritten adds 0.05. The fourth keeps each layer short, but 8 layers of 9 + 1 s
    /// make 80 s in all.
    /// </summary>
    [Theory]
    [InlineData(33, """{ "gain": 0.01 }""", ":1: layers: expected at most 32 layers, found 33")]
    [InlineData(10_000, """{ "gain": 0.0001 }""", ":1: layers: expected at most 32 layers, found 10000")]
    [InlineData(1, """{ "start": 10, "length": 10, "repeat": 64, "every": 10, "gain": 0.5 }""", ":1: layers[0]: expected a layer ending within 30 s of the sound's start, found it ending at 650.05 s")]
    [InlineData(8, """{ "length": 9, "release": 1, "repeat": 1, "gain": 0.05 }""", ":1: layers: expected at most 60 s of layer sound in all (repeats counted), found 80 s")]
    public void ASoundAskingTooMuch_IsOneErrorNamingTheLimit(int layers, string layer, string expected)
    {
        var errors = new List<ContentError>();
        // The doubled dollar sign makes double braces the placeholders, so the single braces of
        // the JSON stay as they are.
        var recipe = $$"""{ "layers": [ {{Repeat(layer, layers)}} ] }""";

        var bank = SoundLibrary.Load(new MemoryContentFiles().Add("sounds/big.json", recipe), errors);

        Assert.Equal("content/sounds/big.json" + expected, Assert.Single(errors).ToString());
        // A refused recipe leaves no sound behind, not even a shortened one.
        Assert.Equal(0, bank.Count);
    }

    [Fact]
    public void ASoundAtTheLimits_StillRenders()
    {
        var errors = new List<ContentError>();
        // The third play starts at 10 + 2 x 9.9 = 29.8 and ends 0.15 later at 29.95, just under 30
        // s. 32 layers of 3 x 0.15 s make 14.4 s of layer sound, within the 60.
        var layer = """{ "start": 10, "length": 0.1, "release": 0.05, "repeat": 3, "every": 9.9, "gain": 0.02 }""";

        var bank = SoundLibrary.Load(new MemoryContentFiles().Add("sounds/edge.json", $$"""{ "layers": [ {{Repeat(layer, 32)}} ] }"""), errors);

        Assert.Empty(errors.Select(e => e.ToString()));
        Assert.InRange(bank.Find("edge")!.Seconds, 29.8f, 30f);
    }

    /// <summary>
    /// Each entry goes one past its limit. The key times i / 1001 stay below the clip's length and
    /// differ from each other, so the count is the only thing wrong. The states all share the name
    /// S, yet just the limit is expected as an error.
    /// </summary>
    public static TheoryData<string, string> Animations() => new()
    {
        { $$"""{ "kind": "clip", "length": 1, "tracks": [ { "path": "Body", "property": "position", "keys": [ {{string.Join(", ", Enumerable.Range(0, 1001).Select(i => $"[{i / 1001.0:0.######}, [0, 0, 0]]"))}} ] } ] }""", ":1: tracks[0].keys: expected at most 1000 keys, found 1001" },
        { $$"""{ "kind": "clip", "length": 1, "tracks": [ {{Repeat("""{ "path": "Body", "property": "active", "keys": [[0, true]] }""", 257)}} ] }""", ":1: tracks: expected at most 256 tracks, found 257" },
        { $$"""{ "kind": "clip", "length": 1, "events": [ {{Repeat("""{ "time": 0.5, "component": "EventSink", "operation": "Ping" }""", 257)}} ] }""", ":1: events: expected at most 256 events, found 257" },
        { $$"""{ "kind": "controller", "layers": [ { "states": [ {{Repeat("""{ "name": "S" }""", 257)}} ] } ] }""", ":1: layers[0].states: expected at most 256 states, found 257" },
        { $$"""{ "kind": "controller", "parameters": [ { "name": "T", "type": "trigger" } ], "layers": [ { "states": [ { "name": "A" } ], "transitions": [ {{Repeat("""{ "from": "A", "to": "A", "when": [ { "parameter": "T" } ] }""", 1025)}} ] } ] }""", ":1: layers[0].transitions: expected at most 1024 transitions, found 1025" },
        { $$"""{ "kind": "controller", "parameters": [ {{string.Join(", ", Enumerable.Range(0, 257).Select(i => $"{{ \"name\": \"p{i}\", \"type\": \"bool\" }}"))}} ], "layers": [ { "states": [ { "name": "A" } ] } ] }""", ":1: parameters: expected at most 256 parameters, found 257" },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void AnAnimationAskingTooMuch_IsOneErrorNamingTheLimit(string clip, string expected)
    {
        var errors = ContentValidator.Validate(AnimationFixture.Library(("animations/puppet/big.json", clip)));

        // The single error also shows that the surplus items are not reported one by one.
        Assert.Equal("content/animations/puppet/big.json" + expected, Assert.Single(errors).ToString());
    }

    [Fact]
    public void AFileOfMillionsOfValues_IsRefusedAtTheLimit_NotBuilt()
    {
        // 4 MB of keys: under the file size cap, far over what a clip needs.
        var text = new StringBuilder("""{ "kind": "clip", "length": 1, "tracks": [ { "path": "Body", "property": "position", "keys": [""");
        // Each key stands on its own line, which lets the expected error give the line where
        // reading stopped.
        for (var i = 0; i < 200_000; i++)
            text.Append(i == 0 ? "" : ",\n").Append("[0, [0, 0, 0]]");
        text.Append("] } ] }");
        // The count starts after the text is assembled and covers this thread alone, so tests
        // running beside it do not disturb the measure.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var errors = ContentValidator.Validate(AnimationFixture.Library(("animations/puppet/huge.json", text.ToString())));

        var error = Assert.Single(errors);
        Assert.Equal($"content/animations/puppet/huge.json:16666: expected at most {ContentJson.MaxValues} values in one file, found more: split the file", error.ToString());
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 << 20, "the refusal stops before building the rest");
    }

    [Fact]
    public void TemplatesInstancingEachOther_ManyTimesOver_StopAtTheObjectLimit()
    {
        // Writes an object with 50 children, putting the child's index in place of the # so that
        // siblings have different names.
        static string Holding(string name, string child) =>
            $$"""{ "name": "{{name}}", "children": [ {{string.Join(", ", Enumerable.Range(0, 50).Select(i => child.Replace("#", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)))}} ] }""";
        var library = LoaderFixture.Library(
            ("levels/c.json", Holding("C", """{ "name": "Leaf#" }""")),
            ("levels/b.json", Holding("B", """{ "name": "C#", "instance": "levels/c" }""")),
            ("levels/a.json", Holding("A", """{ "name": "B#", "instance": "levels/b" }""")));

        // The top template is loaded first, so its failure comes before the check that the middle
        // one still loads by itself.
        var a = library.LoadTemplate("levels/a");

        // 50 x 50 x 50 leaves asked for; B alone (2 550 objects) is within the limit.
        Assert.True(library.LoadTemplate("levels/b").IsValid);
        // 50 times about 2 550 objects would be some 127 500. The loader stops at the limit with
        // one error, not one for each instance that no longer fits.
        var error = Assert.Single(a.Errors);
        Assert.EndsWith($"expected at most {20_000} objects built from one file (instances included), found more", error.ToString(), StringComparison.Ordinal);
    }
}
