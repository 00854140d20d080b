/*
 * Checks the game's real content folder, first as data and then as a running game. The data tests
 * validate the folder and search its JSON for older field names. The last test starts a runtime
 * through BootGameContent, presses Play and follows the game until the count-down ends. It reaches
 * the managers through static instance members, so it reads them only after the boot.
 */
using Lightfinger.Hosting;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.UI;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Content;

/// <summary>The game's own content folder (copied next to the tests) is valid and builds a playable game scene.</summary>
public sealed class GameContentTests
{
    /// <summary>The whole check <c>validate</c> runs, every objective and reminder fitting its panel included.</summary>
    [Fact]
    public void ValidateDirectory_GameContent_HasNoErrors()
    {
        var errors = GameContentCheck.Validate(ContentValidator.DefaultDirectory, GameComponentTypes.Registry);

        // Joins the errors into the failure text, so a failed run names the files to mend and not
        // just a count.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>Older field names are read for older content only: the game's own files use the current ones.</summary>
    [Fact]
    public void GameContent_UsesNoOlderFieldName()
    {
        // Collects pairs of older and current names by reflection from the whole game assembly, so
        // a newly renamed field is covered without a change here.
        var older = typeof(Lightfinger.Game.Core.GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetMembers(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            .SelectMany(m => System.Reflection.CustomAttributeExtensions.GetCustomAttribute<PreviouslyNamedAttribute>(m)?.Names.Select(n => (Old: n, Now: m.Name)) ?? [])
            .ToList();
        // Without any pair the search below would find nothing and pass without having checked a
        // thing.
        Assert.NotEmpty(older);

        // Searches for the name in quotes anywhere in the text, so a string value equal to an
        // older name is reported just like a field.
        var found = Directory.EnumerateFiles(ContentValidator.DefaultDirectory, "*.json", SearchOption.AllDirectories)
            .SelectMany(file => older.Where(o => File.ReadAllText(file).Contains($"\"{o.Old}\"", StringComparison.Ordinal))
                .Select(o => $"{Path.GetRelativePath(ContentValidator.DefaultDirectory, file)}: \"{o.Old}\" is now \"{o.Now}\""))
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    /// <summary>
    /// Returns a runtime that already has the game scene loaded and has run two frames more.
    /// Content errors or parts left out fail here, before they could show up as missing objects.
    /// </summary>
    internal static GameRuntime BootGameContent(MemoryLog log)
    {
        var build = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(ContentValidator.DefaultDirectory), GameComponentTypes.Registry));
        Assert.Empty(build.Errors);
        Assert.Empty(build.LeftOut);
        // The physics and the fixed step take their settings from the same project data, so the
        // two agree.
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = build.Scenes,
            Log = log,
            Physics = rt => new JitterPhysics(rt, build.Project.Physics),
            FixedStep = build.Project.Physics.FixedDeltaTime,
        });
        runtime.Boot();
        // Boot alone does not reach the game scene; frames must run until the first loaded scene
        // is the one with build index 1.
        runtime.FramesUntil(() => runtime.Scenes.Loaded[0].BuildIndex == 1, 120, "the game scene");
        runtime.Frames(2);
        return runtime;
    }

    [Fact]
    public void GameScene_FromContent_OpensOnTheMenuWithEveryManagerWired_AndPlayStartsTheCountDown()
    {
        var log = new MemoryLog();
        var runtime = BootGameContent(log);

        var menu = MenuManager.instance!;
        Assert.True(menu.menuPanel.IsAlive() && menu.menuPanel.ActiveSelf);
        Assert.All(new[] { menu.gamePlayPanel, menu.gameOverPanel, menu.gameFinishedPanel }, p => Assert.False(p!.ActiveSelf));
        Assert.True(menu.objectiveDescriptionTMP.IsAlive());
        Assert.NotNull(LevelsManager.instance!.currentLevelModel?.levelController);
        Assert.Equal(GameState.NotStarted, GameManager.instance!.gameState);
        Assert.False(LevelsManager.isTemporaryInstance || MenuManager.isTemporaryInstance || CameraController.isTemporaryInstance);

        // Found by its name under the menu panel, so renaming "Play" in the content breaks this
        // test.
        var play = menu.menuPanel!.Transform.Find("Play")!.GameObject.GetComponent<Button>()!;
        play.Click();
        // No frame runs after the click, so the panel has to switch within the click itself, while
        // the start of the game takes frames.
        Assert.True(menu.gamePlayPanel!.ActiveSelf);
        runtime.FramesUntil(() => GameManager.instance!.gameState == GameState.Started, 240, "the count-down's end");
        Assert.True(menu.objectiveDescriptionHolder!.ActiveSelf);
        // Checked last, so that it covers the boot, the click and the count-down, which all write
        // to this log.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
