/*
 * Pins down the random generator's contract: float ranges include both ends, whole-number ranges
 * leave out the upper one, and a seed fixes the sequence.
 */
namespace Vantiro.Engine.Tests;

public class RngTests
{
    /// <summary>
    /// The second pair catches plain a + (b - a) * t: in float, 3.3 + 1e7 rounds to 10000003, so
    /// the upper end would come out as 3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1e7f, 3.3f)]
    [InlineData(5f, -2.5f)]
    [InlineData(1.25f, 1.25f)]
    public void A_float_range_reaches_both_ends_exactly(float a, float b)
    {
        Assert.Equal(a, Rng.Between(a, b, Rng.UnitFrom(0u)));
        Assert.Equal(b, Rng.Between(a, b, Rng.UnitFrom(uint.MaxValue)));
        Assert.Equal(a, new Rng(7).Range(a, a));
    }

    [Fact]
    public void Float_draws_stay_inside_the_range()
    {
        var rng = new Rng(42);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(rng.Range(-1e7f, 3.3f), -1e7f, 3.3f);
            Assert.InRange(rng.Value, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void A_whole_number_range_excludes_its_upper_end_and_reaches_every_other_value(int a, int b)
    {
        var rng = new Rng(99);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2_000; i++) seen.Add(rng.Range(a, b));
        // Enumerable.Range takes a count, hence b - a: for -2 and 2 it lists -2, -1, 0 and 1.
        Assert.Equal(Enumerable.Range(a, b - a).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_whole_number_range_gives_its_lower_end()
    {
        Assert.Equal(4, new Rng(1).Range(4, 4));
        Assert.Equal(4, new Rng(1).Range(4, 1));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new Rng(2024);
        var b = new Rng(1);
        b.Seed(2024);
        // ToList fixes the draws; a lazy query would draw new numbers from a when compared again.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
        var other = new Rng(2025);
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => other.Range(0, 1000)));
    }
}
