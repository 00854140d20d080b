/*
 * Holds the fields of the concrete platform and game components to types that content can store,
 * and checks the deciding rule, ContentTypes.CanHold, on sample types.
 */
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Tests.Content;

public sealed class AuthorableComponentsTests
{
    [Fact]
    public void EveryAuthoredFieldOfGameAndPlatformComponents_IsAKindContentCanHold()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(Lightfinger.Game.Core.SessionManager).Assembly };
        // Reflection finds the components, so a new one is covered without touching this test.
        // Offending fields are collected as "Type.Field: type" lines, so one failure lists them
        // together.
        var unholdable = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .SelectMany(t => ContentFields.Of(t).Fields.Where(f => !ContentTypes.CanHold(f.Type)).Select(f => $"{t.Name}.{f.Name}: {f.Type}"))
            .ToList();

        Assert.True(unholdable.Count == 0, string.Join("\n", unholdable));
    }

    [Theory]
    [InlineData(typeof(Dictionary<string, int>), false)]
    [InlineData(typeof(Action), false)]
    [InlineData(typeof(List<FixtureSubScenario>), true)]
    [InlineData(typeof(FixtureFields), false)]
    [InlineData(typeof(FixtureLevelModel), true)]
    [InlineData(typeof(int?), true)]
    public void CanHold_TellsWhatContentCanWrite(Type type, bool expected) => Assert.Equal(expected, ContentTypes.CanHold(type));
}
