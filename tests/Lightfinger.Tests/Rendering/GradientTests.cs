using Lightfinger.Platform.Rendering;

namespace Lightfinger.Tests.Rendering;

public sealed class GradientTests
{
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)] // between keys: linear
    [InlineData(0.25f, 0.75f, 0f, 0f)] // before the first key: the first key's colour
    [InlineData(0.25f, 0.75f, 1f, 1f)] // after the last key: the last key's colour
    [InlineData(-1f, 1f, 0f, 0f)] // a key before 0 counts as at 0
    [InlineData(0f, 2f, 1f, 1f)] // a key after 1 counts as at 1
    [InlineData(0f, 1f, 3f, 1f)] // a position past 1 reads as 1
    public void Evaluate_IsLinearBetweenKeys_WithKeyPositionsClampedToZeroAndOne(float redAt, float greenAt, float t, float expectedGreen)
    {
        var gradient = new Gradient();
        gradient.keys.Add(new GradientKey { time = redAt, color = new Color(1, 0, 0) });
        gradient.keys.Add(new GradientKey { time = greenAt, color = new Color(0, 1, 0) });

        var c = gradient.Evaluate(t);

        Assert.Equal(expectedGreen, c.G, 4);
        Assert.Equal(1f - expectedGreen, c.R, 4);
    }

    [Fact]
    public void Evaluate_WithoutKeys_IsWhite() => Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
}
