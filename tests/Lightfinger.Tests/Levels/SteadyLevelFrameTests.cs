using Lightfinger.Hosting;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// The shipped levels, started from the menu and left alone: once the start's one-off work is done, a frame of
/// play (the characters' clips, a sleeper's routine and his puffs, the rays, the physics) allocates nothing.
/// </summary>
public sealed class SteadyLevelFrameTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lightfinger-steady-").FullName;
    private readonly RuntimeFactory _factory = new();

    public void Dispose()
    {
        _factory.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("levels/level_1")]
    [InlineData("levels/level_briefcase")]
    [InlineData("levels/level_bag")]
    public void ALevelAtRest_AllocatesNothingPerFrame(string level)
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), $"{{ \"Key_LevelIndex\": {ScriptedLevelRun.LevelIndex(level)} }}");
        string script = Path.Combine(_dir, "play.jsonl");
        File.WriteAllLines(script, [
            "{\"screen\": [1080, 1920]}",
            "{\"frame\": 60, \"pointer\": \"down\", \"x\": 540, \"y\": 265}",
            "{\"frame\": 63, \"pointer\": \"up\", \"x\": 540, \"y\": 265}",
        ]);
        var runtime = _factory.Create(new HostOptions { Headless = true, DataDir = _dir, InputFile = script }, 1080, 1920, routeInput: null)!;
        runtime.Boot();
        // The count-down, the start, a sleeper dozing off and his first puffs filling the pool.
        for (int i = 0; i < 900; i++)
        {
            runtime.Frame(HeadlessHost.FrameSeconds);
        }

        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                runtime.Frame(HeadlessHost.FrameSeconds);
            }
        }));
    }
}
