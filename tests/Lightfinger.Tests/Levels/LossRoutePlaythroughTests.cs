using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Levels;

/// <summary>
/// Every shipped losing script, played headless from the menu until the game-over card is up: the level is
/// lost by the route the script was made for, the fail event records that route, and the card says so.
/// </summary>
public sealed class LossRoutePlaythroughTests
{
    public static TheoryData<string, string, int, string> Losses => new()
    {
        { "levels/level_1", "level1-seen.jsonl", 760, LossRoute.Seen },
        { "levels/level_1", "level1-bumped.jsonl", 760, LossRoute.Contact },
        { "levels/level_sleeper", "sleeper-seen.jsonl", 700, LossRoute.Seen },
        { "levels/level_sleeper", "sleeper-woken.jsonl", 1000, LossRoute.Woken },
        { "levels/level_guard", "guard-seen.jsonl", 700, LossRoute.Seen },
        { "levels/level_guard", "guard-close.jsonl", 680, LossRoute.TooClose },
        { "levels/level_cup", "cup-seen.jsonl", 700, LossRoute.Seen },
        { "levels/level_cup", "cup-timeout.jsonl", 1180, LossRoute.Timeout },
        { "levels/level_cup", "cup-guardnear.jsonl", 900, LossRoute.GuardNear },
        { "levels/level_briefcase", "guard-room-loss-seen.jsonl", 700, LossRoute.Seen },
        { "levels/level_briefcase", "guard-room-loss-woken.jsonl", 1100, LossRoute.Woken },
        { "levels/level_bag", "park-bench-loss-first-look.jsonl", 700, LossRoute.Seen },
        { "levels/level_bag", "park-bench-loss-second-look.jsonl", 1150, LossRoute.Seen },
        { "levels/level_proposal", "proposal-caught.jsonl", 900, LossRoute.Seen },
        { "levels/level_proposal", "proposal-glance.jsonl", 900, LossRoute.Seen },
        { "levels/level_proposal", "proposal-accepted.jsonl", 1160, LossRoute.Accepted },
    };

    private const string Card = "/UI/Safe Area/GameOver/Card";

    [Theory]
    [MemberData(nameof(Losses))]
    public void LosingScript_RecordsItsRoute_AndTheCardNamesIt(string level, string script, int frames, string route)
    {
        using var run = ScriptedLevelRun.Play(level, script, frames);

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
}
