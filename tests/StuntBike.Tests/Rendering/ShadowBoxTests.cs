using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>The sun's shadow map box: fitted tightly around the casters near the camera, steady while they move.</summary>
public class ShadowBoxTests
{
    private const int Size = 512;

    // A bike standing at (10, 2, 30): two wheels and a rider over them.
    private static readonly Vector4[] Bike =
    [
        new(10f, 2.35f, 29.3f, 0.35f),
        new(10f, 2.35f, 30.7f, 0.35f),
        new(10f, 3.2f, 30f, 0.5f),
        new(10f, 3.9f, 30.1f, 0.2f),
    ];

    private static readonly Vector3 AfternoonSun = new(0.37f, 0.77f, -0.53f);

    private static Vector3 Texture(ShadowBox box, Vector3 world) => Vector3.Transform(world, box.TextureMatrix);

    private static ShadowBox Fit(Vector3 toward, params Vector4[][] groups)
    {
        var box = new ShadowBox();
        box.Begin(toward);
        foreach (var g in groups) box.AddGroup(g);
        box.Finish(Size);
        return box;
    }

    [Theory]
    [InlineData(0.37f, 0.77f, -0.53f)] // the level's afternoon sun
    [InlineData(0.7f, 0.25f, 0.7f)] // low and ahead
    [InlineData(0f, 1f, 0f)] // straight overhead
    [InlineData(0f, -1f, 0f)] // from below (no preferred up axis either)
    public void Every_caster_lies_inside_the_map_within_its_border_and_the_box_is_not_much_wider_than_they_are(float x, float y, float z)
    {
        var toward = Vector3.Normalize(new Vector3(x, y, z));
        var box = Fit(toward, Bike);
        Assert.True(box.Valid);
        var border = ShadowBox.BorderTexels / (float)Size;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var s in Bike)
        {
            var c = new Vector3(s.X, s.Y, s.Z);
            // Across the light a sphere covers its radius over the box's width either side of its centre's place.
            var t = Texture(box, c);
            var r = s.W / box.Extent;
            Assert.InRange(t.X - r, border - 1e-4f, 1f);
            Assert.InRange(t.X + r, 0f, 1f - border + 1e-4f);
            Assert.InRange(t.Y - r, border - 1e-4f, 1f);
            Assert.InRange(t.Y + r, 0f, 1f - border + 1e-4f);
            lo = Vector2.Min(lo, new Vector2(t.X - r, t.Y - r));
            hi = Vector2.Max(hi, new Vector2(t.X + r, t.Y + r));
            // Its nearest and farthest points along the light lie within the depth range.
            Assert.InRange(Texture(box, c + toward * s.W).Z, 0f, 1f);
            Assert.InRange(Texture(box, c - toward * s.W).Z, 0f, 1f);
        }
        // Tight: the casters fill the map across one of its axes but for the border and one rounding step.
        var filled = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
        Assert.True(filled > 1f - 2f * border - ShadowBox.ExtentStep / box.Extent - 0.02f, $"casters fill {filled:F3} of the map");
        Assert.True(box.Extent < 3.5f, $"{box.Extent} m across for a bike");
        Assert.Equal(box.Extent / Size, box.TexelSize, 6);
    }

    [Fact]
    public void The_ground_behind_a_caster_along_the_light_is_reached_and_its_depth_lies_beyond_the_caster()
    {
        var box = Fit(AfternoonSun, Bike);
        var toward = Vector3.Normalize(AfternoonSun);
        var rider = new Vector3(10f, 3.2f, 30f);
        // Where the rider's shadow falls on a deck at y = 2, and a point a metre further along the light.
        var onDeck = rider - toward * ((rider.Y - 2f) / toward.Y);
        var riderMap = Texture(box, rider);
        var deckMap = Texture(box, onDeck);
        Assert.Equal(riderMap.X, deckMap.X, 4);
        Assert.Equal(riderMap.Y, deckMap.Y, 4);
        Assert.True(deckMap.Z > riderMap.Z);

        Assert.True(box.Receives(onDeck, 0.1f));
        // The deck piece under the bike (a long slab whose centre lies well away) still takes the shadow.
        Assert.True(box.Receives(new Vector3(10f, 1.5f, 60f), 40f));
        // A pillar 6 m to the side, and a lamp between the sun and the bike, take none.
        Assert.False(box.Receives(new Vector3(16f, 2f, 30f), 0.5f));
        Assert.False(box.Receives(rider + toward * 6f, 0.5f));
    }

    [Fact]
    public void A_thrown_rider_near_the_bike_widens_the_box_and_one_far_away_is_left_out()
    {
        var near = new[] { new Vector4(16f, 2.5f, 36f, 0.5f) };
        var far = new[] { new Vector4(60f, 2.5f, 30f, 0.5f) };
        var box = new ShadowBox();
        box.Begin(AfternoonSun);
        Assert.True(box.AddGroup(Bike));
        Assert.True(box.AddGroup(near));
        Assert.False(box.AddGroup(far));
        Assert.True(box.Finish(Size));
        Assert.Equal(2, box.Groups);
        Assert.InRange(box.Extent, 6f, ShadowBox.MaxExtent);
        var ragdoll = Texture(box, new Vector3(16f, 2.5f, 36f));
        Assert.InRange(ragdoll.X, 0f, 1f);
        Assert.InRange(ragdoll.Y, 0f, 1f);
        Assert.False(box.Receives(new Vector3(60f, 2.5f, 30f), 0.5f));
    }

    [Fact]
    public void The_map_moves_in_whole_texels_and_keeps_its_width_while_the_bike_rolls_a_little()
    {
        var a = Fit(AfternoonSun, Bike);
        var step = new Vector4(0.013f, 0f, 0.021f, 0f);
        var moved = Bike.Select(s => s + step).ToArray();
        var b = Fit(AfternoonSun, moved);
        Assert.Equal(a.Extent, b.Extent);
        // A fixed point of the deck shifts across the map by a whole number of texels.
        var deck = new Vector3(9f, 2f, 31f);
        var ta = Texture(a, deck);
        var tb = Texture(b, deck);
        foreach (var d in new[] { (tb.X - ta.X) * Size, (tb.Y - ta.Y) * Size })
            Assert.Equal(MathF.Round(d), d, 2);
    }

    [Fact]
    public void Without_a_caster_there_is_no_box_and_nothing_receives()
    {
        var box = new ShadowBox();
        box.Begin(AfternoonSun);
        Assert.False(box.AddGroup([]));
        Assert.False(box.AddGroup([new Vector4(float.NaN, 1f, 1f, 1f), new Vector4(1f, 1f, 1f, -1f)]));
        Assert.False(box.Finish(Size));
        Assert.False(box.Valid);
        Assert.False(box.Receives(Vector3.Zero, 100f));
        // A light direction of nothing falls back to straight down.
        box.Begin(Vector3.Zero);
        Assert.Equal(Vector3.UnitY, box.TowardLight);
    }
}
