/*
 * Checks the words that LossCardTexts.For picks for a lost round: each route in LossRoute.All has
 * a title and message of its own, and a null, empty or unknown route gets the general caught pair.
 */
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;

namespace Lightfinger.Tests.Presentation;

public sealed class LossCardTextsTests
{
    [Fact]
    public void EveryRoute_HasItsOwnTitleAndMessage_NoneTheGeneralCaught()
    {
        var texts = LossRoute.All.Select(LossCardTexts.For).ToList();

        // As many distinct titles as routes means that no two routes share one.
        Assert.Equal(LossRoute.All.Count, texts.Select(t => t.Title).Distinct().Count());
        Assert.Equal(LossRoute.All.Count, texts.Select(t => t.Message).Distinct().Count());
        Assert.DoesNotContain(texts, t => t.Title == LossCardTexts.CaughtTitle || t.Message == LossCardTexts.CaughtMessage);
        // Short enough for the card's big title line.
        Assert.All(texts, t => Assert.InRange(t.Title.Length, 1, 14));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("fell-asleep")]
    public void NoOrUnknownRoute_KeepsTheGeneralWords(string? route) =>
        Assert.Equal((LossCardTexts.CaughtTitle, LossCardTexts.CaughtMessage), LossCardTexts.For(route));
}
