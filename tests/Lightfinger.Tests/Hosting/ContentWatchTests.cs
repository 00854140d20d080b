using Lightfinger.Hosting;
using Lightfinger.Hosting.Watch;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hosting;

/// <summary>
/// `--watch` without the window: a game played headless from a copy of the content, the watch applying its changes
/// between frames as the window does. Edits are made to the copy while the game runs.
/// </summary>
public sealed class ContentWatchTests : IDisposable
{
    private const string Level = "levels/level_1.json";
    private const string LeftWall = "\"position\": [-3.2, 1.2, -1], \"scale\": [0.3, 2.4, 16]";

    private readonly TempDirectory _content = new();
    private readonly TempDirectory _data = new();
    private readonly RuntimeFactory _factory = new();
    private readonly GameRuntime _runtime;
    private readonly ContentWatch _watch;
    private readonly MemoryLog _log = new();

    public ContentWatchTests()
    {
        ProjectContent.CopyInto(_content.Path);
        File.WriteAllText(_data.File("settings.json"), $"{{ \"Key_LevelIndex\": {Levels.ScriptedLevelRun.LevelIndex("levels/level_1")} }}");
        _runtime = _factory.Create(new HostOptions { Headless = true, DataDir = _data.Path, ContentDir = _content.Path, InputFile = ShippedScripts.Fixture("menu-play") }, 1080, 1920, routeInput: null)!;
        _runtime.Boot();
        _watch = new ContentWatch(_content.Path, GameComponentTypes.Registry, _log);

        // PLAY is tapped at frame 60; by frame 300 the count-down is over and the level is being played.
        Frames(300);
        Assert.Equal(Game.Core.GameState.Started, GameState);
    }

    public void Dispose()
    {
        _watch.Dispose();
        _factory.Dispose();
        _content.Dispose();
        _data.Dispose();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _runtime.Frame(HeadlessHost.FrameSeconds);
            _watch.AfterFrame(_runtime);
        }
    }

    /// <summary>
    /// Edits a content file, then plays frames until the watch has seen the change and applied what it came to, and two
    /// frames more: a reload is due by the end of the frame after the one it was applied in.
    /// </summary>
    private void Edit(string file, Func<string, string> change)
    {
        string path = Path.Combine(_content.Path, file);
        string before = File.ReadAllText(path);
        string after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Wait for the notification to arrive (the folder must first be quiet), then for the check to be applied.
        while (!_watch.Busy && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        while (_watch.Busy && DateTime.UtcNow < deadline)
        {
            Frames(1);
            Thread.Sleep(5);
        }

        Assert.False(_watch.Busy, "the watch never finished with the change");
        Frames(2);
    }

    private Game.Core.GameState GameState => _runtime.Scenes.FindActive<Game.Core.GameManager>()!.gameState;

    private float LeftWallX => _runtime.Scenes.AllScenes().SelectMany(s => s.Roots)
        .Select(r => r.Transform.Find("Level 1/Left Wall")).Single(t => t is not null)!.Position.X;

    [Fact]
    public void WallMoved_TheLevelReloadsFromItsFile_BackAtItsMenu()
    {
        Assert.Equal(-3.2f, LeftWallX, 3);

        Edit(Level, t => t.Replace(LeftWall, "\"position\": [-1.2, 1.2, -1], \"scale\": [0.3, 2.4, 16]", StringComparison.Ordinal));

        Assert.Equal(-1.2f, LeftWallX, 3);
        Assert.Equal(Game.Core.GameState.NotStarted, GameState);
        Assert.Null(_watch.Banner);
    }

    [Fact]
    public void BrokenFile_ShowsItsFirstError_AndTheOldLevelPlaysOn_UntilAFixLoads()
    {
        Edit(Level, t => t.Replace(LeftWall, "\"position\": [-1.2, 1.2, -1], \"scale\": [0.3, 2.4, \"sixteen\"]", StringComparison.Ordinal));

        Assert.StartsWith(Path.GetFileName(_content.Path) + "/levels/level_1.json:", _watch.Banner, StringComparison.Ordinal);
        Assert.Contains("/Level 1/Left Wall", _watch.Banner, StringComparison.Ordinal);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(_watch.Banner!, StringComparison.Ordinal));
        Assert.Equal(-3.2f, LeftWallX, 3);
        Assert.Equal(Game.Core.GameState.Started, GameState);

        Edit(Level, t => t.Replace("\"sixteen\"", "16", StringComparison.Ordinal));

        Assert.Null(_watch.Banner);
        Assert.Equal(-1.2f, LeftWallX, 3);
    }

    [Fact]
    public void FileTheLevelDoesNotUse_LeavesTheLevelAsItIs()
    {
        var level = _runtime.Scenes.AllScenes().SelectMany(s => s.Roots).ToList();

        Edit("levels/level_cup.json", t => t + "\n");

        Assert.Equal(level, _runtime.Scenes.AllScenes().SelectMany(s => s.Roots).ToList());
        Assert.Contains(_log.Entries, e => e.Message.Contains("levels/level_cup.json: not used by the current level", StringComparison.Ordinal));
    }

    [Fact]
    public void SteadyFrame_WatchingCostsNoAllocation()
    {
        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            for (int i = 0; i < 100; i++)
                _watch.AfterFrame(_runtime);
        }));
    }
}
