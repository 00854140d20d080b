using System.Text.Json;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Content.Proofs;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// A shipped losing proof for each loss route, played headless from the menu until the game-over card is up: the level
/// is lost by that route, the fail event records it, and the card says it in the game's words.
/// </summary>
public sealed class LossRoutePlaythroughTests
{
    /// <summary>Long enough for the slowest loss (the break room's time runs out 19.7 s in) and the card 3 s after it.</summary>
    private const int Frames = 1700;

    private const string Card = "/UI/Safe Area/GameOver/Card";

    /// <summary>
    /// For each loss route, the first shipped proof (in path order) that loses by it: its level template, its name and
    /// the route. Every proof's recorded route is checked by the verify command's test; this reads the card too.
    /// </summary>
    public static TheoryData<string, string, string> Losses()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var proof in ShippedProofs().Where(p => p.Expect != Proof.Win).GroupBy(p => p.Expect).Select(g => g.First()))
        {
            data.Add(Proof.LevelTemplate(proof.Level), proof.Name, proof.Expect);
        }

        return data;
    }

    private static IEnumerable<(string Level, string Name, string Expect)> ShippedProofs()
    {
        string root = Path.Combine(ContentValidator.DefaultDirectory, "proofs");
        foreach (var file in Directory.GetFiles(root, "*" + Proof.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var header = JsonDocument.Parse(File.ReadLines(file).First());
            yield return (Path.GetFileName(Path.GetDirectoryName(file)!), Path.GetFileNameWithoutExtension(file),
                header.RootElement.GetProperty("expect").GetString()!);
        }
    }

    [Theory]
    [MemberData(nameof(Losses))]
    public void LosingProof_RecordsItsRoute_AndTheCardNamesIt(string level, string proof, string route)
    {
        using var run = ScriptedLevelRun.Play(level, proof, Frames);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("GameOver", run.GameState);
        Assert.Equal(route, run.Fields("/Levels", "LevelsManager").GetProperty("lossRoute").GetString());
        var fail = Assert.Single(run.Analytics, e => e.Status == ProgressionStatus.Fail);
        Assert.Equal(route, fail.Route);

        Assert.True(run.Active("/UI/Safe Area/GameOver"), "the card is up");
        var (title, message) = LossCardTexts.For(route);
        Assert.Equal(title, run.Fields(Card + "/Title", "Label").GetProperty("Text").GetString());
        Assert.Equal(message, run.Fields(Card + "/Message", "Label").GetProperty("Text").GetString());
    }

    [Fact]
    public void EveryLossRoute_IsProvenByAShippedProof_AndTheProofsNameNoOther()
    {
        var expected = ShippedProofs().Select(p => p.Expect).Where(e => e != Proof.Win).ToHashSet();

        Assert.Equal(LossRoute.All.Order(StringComparer.Ordinal), expected.Order(StringComparer.Ordinal));
        Assert.Equal(Proof.LossRoutes.Order(StringComparer.Ordinal), LossRoute.All.Order(StringComparer.Ordinal));
    }
}
