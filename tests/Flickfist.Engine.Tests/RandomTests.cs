/*
 * Checks the ranges, repeatability and rounding of the engine's number helpers, with fixed seeds
 * so that a failure can be repeated.
 */
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine;

public class RandomTests
{
    [Fact]
    public void Integer_ranges_exclude_the_top_and_reach_the_bottom()
    {
        GameRandom.InitState(7);
        var seen = new HashSet<int>();
        // With 20 possible values and 20000 draws, missing one by chance is practically
        // impossible, so the set must be exactly 30 to 49.
        for (var i = 0; i < 20000; i++) seen.Add(GameRandom.Range(30, 50));
        Assert.Equal(Enumerable.Range(30, 20).ToHashSet(), seen);
        Assert.Equal(5, GameRandom.Range(5, 5));
    }

    [Fact]
    public void Float_ranges_stay_inside_both_ends()
    {
        GameRandom.InitState(8);
        for (var i = 0; i < 20000; i++) Assert.InRange(GameRandom.Range(-0.1f, 0.1f), -0.1f, 0.1f);
        Assert.Equal(2f, GameRandom.Range(2f, 2f));
    }

    [Fact]
    public void Points_lie_in_the_unit_sphere_and_the_same_seed_repeats()
    {
        GameRandom.InitState(9);
        // ToList draws the points now; a lazy sequence would draw them only when read, after the
        // generator had moved on or been seeded again.
        var a = Enumerable.Range(0, 100).Select(_ => GameRandom.InsideUnitSphere).ToList();
        Assert.All(a, v => Assert.True(v.Length() <= 1f));
        GameRandom.InitState(9);
        var b = Enumerable.Range(0, 100).Select(_ => GameRandom.InsideUnitSphere).ToList();
        Assert.Equal(a, b);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.6f, 3)]
    public void Rounding_sends_halves_to_the_even_neighbour(float v, int expected) =>
        Assert.Equal(expected, MathEx.RoundToInt(v));
}
