using StuntBike.Engine.Core;

namespace StuntBike.Tests.Scenery;

public sealed class ValueCurveTests
{
    [Theory]
    [InlineData(CurveBlend.Linear, -1f, 2f)]   // before the first key: the first value
    [InlineData(CurveBlend.Linear, 0f, 2f)]
    [InlineData(CurveBlend.Linear, 0.5f, 3f)]
    [InlineData(CurveBlend.Linear, 1f, 4f)]
    [InlineData(CurveBlend.Linear, 1.5f, 2f)]
    [InlineData(CurveBlend.Linear, 2f, 0f)]
    [InlineData(CurveBlend.Linear, 9f, 0f)]    // after the last key: the last value
    [InlineData(CurveBlend.Hold, 0.99f, 2f)]   // a blink keeps each key's value up to the next key
    [InlineData(CurveBlend.Hold, 1f, 4f)]
    [InlineData(CurveBlend.Hold, 1.99f, 4f)]
    [InlineData(CurveBlend.Hold, 2f, 0f)]
    [InlineData(CurveBlend.Smooth, 0.5f, 3f)]  // a pulse passes the midpoint halfway
    [InlineData(CurveBlend.Smooth, 0.25f, 2.3125f)]
    [InlineData(CurveBlend.Smooth, float.NaN, 2f)]
    public void Evaluates_between_and_beyond_its_keys(CurveBlend blend, float time, float expected)
    {
        // Keys given out of order on purpose.
        var curve = ValueCurve.FromPairs(blend, 1f, 4f, 0f, 2f, 2f, 0f);
        Assert.Equal(2f, curve.EndTime);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_curve_without_keys_reads_zero_and_ends_at_zero()
    {
        var curve = new ValueCurve(CurveBlend.Linear);
        Assert.Equal(0f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.EndTime);
    }

    [Fact]
    public void Odd_pairs_are_refused()
    {
        Assert.Throws<ArgumentException>(() => ValueCurve.FromPairs(CurveBlend.Linear, 0f, 1f, 2f));
    }
}
