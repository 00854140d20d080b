/*
 * Reloads the game scene a thousand times on one fixture and checks that nothing piles up: the
 * object count matches its first value, the first level is dead, and no routines, delayed calls or
 * extra static subscribers remain. A leak in a single round shows in the asserts after the loop.
 */
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class SceneReloadTests
{
    [Fact]
    public void ReloadingTheGameSceneAThousandTimes_LeavesNoStaleSubscribersAndNoGrowth()
    {
        using var f = GameFlowFixture.Started();
        int ObjectCount() => f.Runtime.Scenes.AllScenes().Sum(s => s.Roots.Sum(Count));
        f.Game.StartGame();
        int objects = ObjectCount();
        var firstLevel = f.Level;

        // A level is finished on i = 0, 3, 6 and so on: won when i is even (0, 6), lost when it is
        // odd (3, 9).
        for (int i = 0; i < 1000; i++)
        {
            // Alternate wins and losses so the saved index moves through the templates.
            if (i % 3 == 0)
            {
                f.Game.StartGame();
                f.Levels.LevelFinished(i % 2 == 0);
            }

            f.Reload();
        }

        f.Seconds(1f); // let the fresh hand's first pose blend end
        Assert.False(firstLevel.IsAlive());
        Assert.Equal(objects, ObjectCount());
        Assert.Equal((1, 1), LevelController.StaticSubscriberCounts);
        Assert.Equal(0, f.Runtime.Routines.Count);
        Assert.Equal(0, f.Runtime.DelayedCalls.Count);
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == Lightfinger.Platform.Services.LogLevel.Error);
    }

    /// <summary>
    /// Counts the root itself plus its descendants by recursion, so an object without children
    /// gives 1.
    /// </summary>
    private static int Count(GameObject root)
    {
        int n = 1;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            n += Count(root.Transform.GetChild(i).GameObject);
        }

        return n;
    }
}
