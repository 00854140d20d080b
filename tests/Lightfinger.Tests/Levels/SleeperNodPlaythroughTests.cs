using System.Globalization;
using System.Text;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The sleepers who watch for a while before they doze (the throne room, the guard room): a hand that waits just
/// outside a sleeper's look all through his watch is still safe as he nods off, when his head tips back and his look
/// swings before it shrinks away. Each spot below is one a longer look swept at the nod.
/// </summary>
public sealed class SleeperNodPlaythroughTests : IDisposable
{
    private const int DragStart = 245;
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-nod-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Level, sleeper, the drag from the hand's start to the waiting spot (px at 1080x1920), frames played (well past his doze).</summary>
    public static TheoryData<string, string, int, int, int> Spots => new()
    {
        // Throne room: he nods off 8.5 s in (frame 753); the front left of the room, towards the orb.
        { "levels/level_palace", "/Levels/Palace/Night Guard", -96, 190, 1200 },
        { "levels/level_palace", "/Levels/Palace/Night Guard", -128, 238, 1200 },
        { "levels/level_palace", "/Levels/Palace/Night Guard", -48, 142, 1200 },
        // Guard room: he nods off 10.5 s in (frame 873); the front of the room, left, right and by the left wall.
        { "levels/level_briefcase", "/Levels/Guard Room/Guard", -96, 172, 1320 },
        { "levels/level_briefcase", "/Levels/Guard Room/Guard", 128, 172, 1320 },
        { "levels/level_briefcase", "/Levels/Guard Room/Guard", -160, 200, 1320 },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void AHandWaitingOutsideHisLook_IsNotCaught_AsHeNodsOff(string level, string sleeper, int dx, int dy, int frames)
    {
        using var run = ScriptedLevelRun.PlayScriptFile(level, WaitAt(dx, dy, frames), frames);

        Assert.Equal("Started", run.GameState);
        Assert.False(run.Fields(sleeper + "/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay", "VisionTrigger").GetProperty("didFinish").GetBoolean());
        Assert.False(run.Active("/Hand/Target/Arm/Forearm/HandcuffingHand"));
        Assert.Equal(new[] { ProgressionStatus.Start }, run.Progression);
        // The run saw the whole doze: he snores, and his look has shrunk to the least it gets.
        var police = run.Fields(sleeper, "PoliceOfficerController");
        Assert.Equal("Snoring", police.GetProperty("State").GetString());
        var least = police.GetProperty("minVisionScale");
        var scale = run.Object(sleeper + "/Hips/Spine/Chest/Neck/Head/EyePoint/VisionRay").GetProperty("scale");
        Assert.Equal(least[2].GetDouble(), scale[2].GetDouble(), 3);
    }

    /// <summary>Taps PLAY, then drags the hand at 5 px a frame to the spot and holds it there until the run ends.</summary>
    private string WaitAt(int dx, int dy, int frames)
    {
        var script = new StringBuilder("{\"screen\": [1080, 1920]}\n");
        script.Append("{\"frame\": 60, \"pointer\": \"down\", \"x\": 540, \"y\": 265}\n{\"frame\": 63, \"pointer\": \"up\", \"x\": 540, \"y\": 265}\n");
        script.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {DragStart}, \"pointer\": \"down\", \"x\": 540, \"y\": 700}}\n");
        int steps = (int)Math.Ceiling(Math.Sqrt((dx * dx) + (dy * dy)) / 5.0);
        for (int i = 1; i <= steps; i++)
        {
            double t = (double)i / steps;
            script.Append(CultureInfo.InvariantCulture, $"{{\"frame\": {DragStart + i}, \"pointer\": \"move\", \"x\": {540 + (dx * t):0.#}, \"y\": {700 + (dy * t):0.#}}}\n");
        }

        string path = Path.Combine(_dir, $"{dx}_{dy}_{frames}.jsonl");
        File.WriteAllText(path, script.ToString());
        return path;
    }
}
