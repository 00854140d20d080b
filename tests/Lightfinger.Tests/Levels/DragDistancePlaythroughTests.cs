using System.Globalization;
using System.Text;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The real hand in level 1 (its rig, damping and box), dragged 180 px to the right once play has started, at paces
/// from a crawl to a single jump, the finger lifted at the end: it always ends up the same distance to the right.
/// </summary>
public sealed class DragDistancePlaythroughTests : IDisposable
{
    private const int DragStart = 420;
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-drag-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private double HandXAfterDrag(double pixelsPerFrame, int frames)
    {
        var script = new StringBuilder("{\"screen\": [1080, 1920]}\n");
        script.Append("{\"frame\": 60, \"pointer\": \"down\", \"x\": 540, \"y\": 265}\n{\"frame\": 63, \"pointer\": \"up\", \"x\": 540, \"y\": 265}\n");
        double x = 300;
        script.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {DragStart}, \"pointer\": \"down\", \"x\": {x}, \"y\": 600}}\n");
        for (int i = 1; i <= frames; i++)
        {
            x += pixelsPerFrame;
            script.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {DragStart + i}, \"pointer\": \"move\", \"x\": {x}, \"y\": 600}}\n");
        }

        script.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {DragStart + frames + 1}, \"pointer\": \"up\", \"x\": {x}, \"y\": 600}}\n");
        string path = Path.Combine(_dir, $"drag-{pixelsPerFrame}-{frames}.jsonl");
        File.WriteAllText(path, script.ToString());

        // Long enough after the slowest drag for the fastest to have caught up and everything to have settled.
        using var run = ScriptedLevelRun.PlayScriptFile("levels/level_1", path, DragStart + 360 + 90);
        Assert.Equal("Started", run.GameState);
        return run.Object("/Hand/Target").GetProperty("position")[0].GetDouble();
    }

    [Fact]
    public void SameDistance_SlowOrFast_EndsTheHandInTheSamePlace()
    {
        double before = HandXAfterDrag(0, 0);
        var paces = new (double PixelsPerFrame, int Frames)[] { (0.5, 360), (2, 90), (6, 30), (15, 12), (60, 3), (180, 1) };
        var moved = paces.Select(p => (p, Moved: HandXAfterDrag(p.PixelsPerFrame, p.Frames) - before)).ToList();

        double reference = moved.Single(m => m.p.Frames == 30).Moved;
        Assert.True(reference > 1.0, $"the 180 px drag moves the hand a good way ({reference})");
        Assert.All(moved, m => Assert.True(Math.Abs(m.Moved - reference) < 0.02 * reference,
            $"{m.p.PixelsPerFrame} px a frame moved the hand {m.Moved}, 6 px a frame {reference}"));
    }
}
