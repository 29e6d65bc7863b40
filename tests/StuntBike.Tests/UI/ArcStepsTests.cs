using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class ArcStepsTests
{
    private static float Sagitta(float radius, float degrees, int pieces) =>
        radius * (1f - MathF.Cos(degrees * MathF.PI / 180f / pieces * 0.5f));

    [Theory]
    // radius (px), sweep (degrees), least, most
    [InlineData(3f, 90f, 4, 10)]
    [InlineData(19f, 90f, 4, 10)]
    [InlineData(26f, 90f, 4, 10)]
    [InlineData(36f, 360f, 4, 29)]
    [InlineData(75f, 360f, 4, 60)]
    [InlineData(75f, 60f, 4, 10)]
    [InlineData(300f, 360f, 4, 120)]
    [InlineData(1000f, 90f, 4, 10)]
    public void Chords_stay_within_the_tolerance_with_as_few_pieces_as_that_allows(float radius, float degrees, int least, int most)
    {
        var n = ArcSteps.For(radius, degrees, least, most);
        Assert.InRange(n, least, most);
        // Within a quarter pixel of the arc, unless the old count (the most) was already coarser.
        if (n < most) Assert.True(Sagitta(radius, degrees, n) <= ArcSteps.Tolerance + 1e-4f, $"{n} pieces leave {Sagitta(radius, degrees, n):F3} px");
        // One piece fewer would leave more than the tolerance, unless the least was reached.
        if (n > least) Assert.True(Sagitta(radius, degrees, n - 1) > ArcSteps.Tolerance, $"{n - 1} pieces would do");
    }

    [Fact]
    public void Big_discs_take_fewer_pieces_than_before_and_small_corners_never_fewer_than_four()
    {
        Assert.True(ArcSteps.For(75f, 360f, 4, 60) < 60);
        Assert.Equal(4, ArcSteps.Corner(40f, 20f, 0.2f, 10));
        Assert.Equal(4, ArcSteps.Corner(40f, 20f, 0f, 10));
        Assert.Equal(4, ArcSteps.For(float.NaN, 90f, 4, 10));
        // A corner 26 px round (a panel card) needs about six.
        Assert.InRange(ArcSteps.Corner(600f, 400f, 2f * 26f / 400f, 10), 5, 7);
    }
}
