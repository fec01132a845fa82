/*
 * Checks Gradient.Evaluate at, between and beyond its keys, for colour and alpha alike, and for a
 * gradient without keys.
 */
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

public sealed class GradientTests
{
    private static readonly Gradient Damage = new(
        new GradientColorKey(new Color(1, 1, 1), 0f),
        new GradientColorKey(new Color(1, 0, 0, 0.5f), 1f),
        new GradientColorKey(new Color(1, 1, 0), 0.5f)); // given out of order on purpose

    /// <summary>
    /// At 0.75 the point is halfway from opaque yellow at 0.5 to half-clear red at 1, so green is
    /// 0.5 and alpha (1 + 0.5) / 2 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(0.25f, 1f, 1f, 0.5f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0f, 0.75f)]
    [InlineData(1f, 1f, 0f, 0f, 0.5f)]
    [InlineData(-3f, 1f, 1f, 1f, 1f)]
    [InlineData(1.234f, 1f, 0f, 0f, 0.5f)]
    public void Evaluates_between_sorted_keys_and_clamps_outside(float t, float r, float g, float b, float a)
    {
        var c = Damage.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Keys_inside_the_range_hold_their_colour_to_the_ends()
    {
        var g = new Gradient(new GradientColorKey(Color.Green, 0.2f), new GradientColorKey(Color.Red, 0.8f));
        Assert.Equal(Color.Green, g.Evaluate(0.1f));
        Assert.Equal(Color.Red, g.Evaluate(0.9f));
        Assert.Equal(Color.Lerp(Color.Green, Color.Red, 0.5f), g.Evaluate(0.5f));
        // With no keys at all the result is white, not an error.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
    }
}
