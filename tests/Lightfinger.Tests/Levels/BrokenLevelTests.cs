/*
 * Boots the whole game headless on a copy of the content with one level damaged, plays a scripted
 * menu input, then reads the log to see how the level was handled. The copied content and the
 * saved settings live in temporary directories, so the shipped level stays untouched.
 */
using Lightfinger.Game.Core;
using Lightfinger.Hosting;
using Lightfinger.Tests.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Levels;

/// <summary>A campaign level whose file is broken is found when it comes up, not at start, and the game plays on without it.</summary>
public sealed class BrokenLevelTests
{
    [Fact]
    public void ABrokenLevel_StartsTheGame_IsLeftOutWhenItComesUp_AndTappingPlayCrashesNoFrame()
    {
        using var content = new TempDirectory();
        using var data = new TempDirectory();
        ProjectContent.CopyInto(content.Path);
        var level = Path.Combine(content.Path, "levels", "level_1.json");
        // Only the component's type name changes, so the file is still well-formed JSON and the
        // fault lies in a type the game does not know.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"LevelController\"", "\"NoSuchController\"", StringComparison.Ordinal));
        int index = ScriptedLevelRun.LevelIndex("levels/level_1");
        // The saved index points at the damaged level, so it is the one that comes up.
        File.WriteAllText(data.File("settings.json"), $"{{ \"Key_LevelIndex\": {index} }}");

        using (var factory = new RuntimeFactory())
        {
            var runtime = factory.Create(new HostOptions { Headless = true, DataDir = data.Path, ContentDir = content.Path, InputFile = ShippedScripts.Fixture("menu-play") }, 1080, 1920, routeInput: null);
            Assert.NotNull(runtime);
            runtime.Boot();
            runtime.Frames(300);
            // No level is current after 300 frames, so none was put in its place.
            Assert.Null(runtime.Scenes.FindActive<LevelsManager>()!.currentLevelModel);
            runtime.Quit();
        }

        var log = File.ReadAllLines(data.File("lightfinger.log"));
        Assert.Contains(log, l => l.Contains("left out of play: ", StringComparison.Ordinal) && l.Contains("levels/level_1.json:", StringComparison.Ordinal) && l.Contains("NoSuchController", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith($"No level template to play at index {index}.", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("failed:", StringComparison.Ordinal));
    }
}
