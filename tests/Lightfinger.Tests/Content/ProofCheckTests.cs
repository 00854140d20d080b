/*
 * Runs ProofCheck over proofs held in memory and compares its errors as whole printed lines, then
 * looks at the shipped content for levels without a winning proof. A proof is a text of JSON lines
 * at proofs/LEVEL/NAME.jsonl: a header with screen, level and expected outcome, then pointer
 * events. The Header and Tap constants are a valid proof between them, and the bad rows mostly
 * change one part of it.
 */
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Content.Proofs;

namespace Lightfinger.Tests.Content;

/// <summary>The content check of the levels' proofs: where a proof lies, its screen line, and its events.</summary>
public sealed class ProofCheckTests
{
    /// <summary>
    /// Rows replace parts of this text by exact match, so changing its spelling could leave a bad
    /// row unchanged and therefore valid.
    /// </summary>
    private const string Header = """{"screen": [1080, 1920], "level": "level_1", "expect": "win"}""";
    private const string Tap = """{"frame": 60, "pointer": "down", "x": 540, "y": 265}""";

    /// <summary>
    /// Two levels exist so that a header naming level_2 in level_1's folder is told apart from one
    /// naming level_9, which does not exist at all.
    /// </summary>
    private static List<string> Check(string path, string text)
    {
        var files = new MemoryContentFiles().Add("levels/level_1.json", "{}").Add("levels/level_2.json", "{}").Add(path, text);
        var errors = new List<ContentError>();
        ProofCheck.Check(files, files.List(), errors);
        return errors.Select(e => e.ToString()).ToList();
    }

    /// <summary>
    /// Comments and blank lines may come before the header, and a header without events is
    /// accepted, as is a loss route in place of a win.
    /// </summary>
    [Theory]
    [InlineData(Header + "\n" + Tap)]
    [InlineData("// a comment before the header\n\n" + Header + "\n" + Tap)]
    [InlineData("""{"screen": [1080, 1920], "level": "level_1", "expect": "guard-near"}""")]
    public void GoodProof_HasNoErrors(string text) => Assert.Empty(Check("proofs/level_1/win.jsonl", text));

    public static TheoryData<string, string, string> BadProofs => new()
    {
        { "proofs/level_1/win.jsonl", Header.Replace("\"win\"", "\"caught\"", StringComparison.Ordinal), "content/proofs/level_1/win.jsonl:1: expect: expected win or a loss route (seen, too-close, contact, woken, timeout, accepted, guard-near), found \"caught\"" },
        { "proofs/level_1/win.jsonl", """{"screen": [1080, 1920], "level": "level_1"}""", "content/proofs/level_1/win.jsonl:1: expect: expected win or a loss route (seen, too-close, contact, woken, timeout, accepted, guard-near), found none" },
        { "proofs/level_1/win.jsonl", Header.Replace("level_1", "level_9", StringComparison.Ordinal), "content/proofs/level_1/win.jsonl:1: level: expected a level of levels/, found \"level_9\"" },
        { "proofs/level_1/win.jsonl", Header.Replace("level_1", "level_2", StringComparison.Ordinal), "content/proofs/level_1/win.jsonl:1: level: expected \"level_1\", the proof's folder, found \"level_2\"" },
        { "proofs/level_1/win.jsonl", """{"screen": [1080, 1920], "expect": "win"}""", "content/proofs/level_1/win.jsonl:1: level: expected the level the proof plays (\"level_1\", its folder), found none" },
        { "proofs/level_1/win.jsonl", "// no header\n" + Tap, "content/proofs/level_1/win.jsonl:2: screen: expected a first line {\"screen\": [W, H], \"level\": LEVEL, \"expect\": OUTCOME}, found none" },
        { "proofs/level_1/win.jsonl", Header + "\n" + """{"frame": 61, "pointer": "click", "x": 1, "y": 1}""", "content/proofs/level_1/win.jsonl:2: pointer: expected \"down\", \"move\" or \"up\", found \"click\"" },
        { "proofs/level_1/win.jsonl", """{"screen": [0, 1920], "level": "level_1", "expect": "win"}""", "content/proofs/level_1/win.jsonl:1: screen: expected [WIDTH, HEIGHT] in whole pixels from 1 to 100000, found [0, 1920]" },
        { "proofs/win.jsonl", Header, "content/proofs/win.jsonl:1: expected a proof at proofs/LEVEL/NAME.jsonl, found a file elsewhere" },
        { "proofs/level_1/notes.txt", "", "content/proofs/level_1/notes.txt:1: expected a proof at proofs/LEVEL/NAME.jsonl, found a file elsewhere" },
    };

    [Theory]
    [MemberData(nameof(BadProofs))]
    public void BadProof_GivesOneErrorNamingFileLineAndField(string path, string text, string expected) =>
        Assert.Equal([expected], Check(path, text));

    [Fact]
    public void ShippedContent_EveryLevelHasAWinningProof()
    {
        var files = new DirectoryContentFiles(ContentValidator.DefaultDirectory);
        var levels = files.List().Where(p => p.StartsWith("levels/", StringComparison.Ordinal)).Select(p => Path.GetFileNameWithoutExtension(p));
        // Split gives nothing for paths that are not proofs, and OfType drops those. Each
        // remaining file is parsed, and its folder's level counts as proven only if the header
        // expects a win, so a level with nothing but loss proofs is still reported.
        var proven = files.List().Select(Proof.Split).OfType<(string Level, string Name)>()
            .Where(p => Platform.Input.ScriptedInputFile.Parse(p.Name, System.Text.Encoding.UTF8.GetString(files.Read($"proofs/{p.Level}/{p.Name}.jsonl")!)).Header?.Expect == Proof.Win)
            .Select(p => p.Level).ToHashSet();

        Assert.DoesNotContain(levels, l => !proven.Contains(l));
    }
}
