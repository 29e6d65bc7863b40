using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>The shadow map's depth pass in software: the casters' outline and nearest depth, texel by texel.</summary>
public class ShadowDepthRasterTests
{
    // A square of two triangles (wound opposite ways) from (0,0) to (1,1) at z = 0, and a unit box.
    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
    private static readonly int[] SquareIndices = [0, 1, 2, 0, 3, 2];

    private static Matrix4x4 Place(float x0, float y0, float size, float depth) =>
        Matrix4x4.CreateScale(size, size, 1f) * Matrix4x4.CreateTranslation(x0, y0, depth);

    [Fact]
    public void A_square_covers_exactly_the_texels_whose_centres_lie_inside_it_with_no_gap_along_its_diagonal()
    {
        var raster = new ShadowDepthRaster(16);
        // From texel 4 to texel 12 across, at depth 0.4 (in map units: 0.25 .. 0.75).
        raster.Draw(Square, SquareIndices, Place(0.25f, 0.25f, 0.5f, 0.4f));
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var inside = x >= 4 && x < 12 && y >= 4 && y < 12;
                Assert.True(inside ? raster.At(x, y) == 0.4f : raster.At(x, y) == 1f, $"texel {x},{y}: {raster.At(x, y)}");
            }
        Assert.Equal(2, raster.Triangles);
    }

    [Fact]
    public void The_nearest_caster_wins_and_a_slope_keeps_its_depth_across()
    {
        var raster = new ShadowDepthRaster(32);
        raster.Draw(Square, SquareIndices, Place(0f, 0f, 1f, 0.8f));
        raster.Draw(Square, SquareIndices, Place(0.5f, 0.5f, 0.5f, 0.3f));
        // Behind both: changes nothing.
        raster.Draw(Square, SquareIndices, Place(0f, 0f, 1f, 0.9f));
        Assert.Equal(0.8f, raster.At(3, 3));
        Assert.Equal(0.3f, raster.At(20, 20));
        // A ramp from depth 0.2 at x = 0 to 0.6 at x = 1: each texel's centre depth.
        var ramp = new ShadowDepthRaster(10);
        var tilt = new Matrix4x4(1, 0, 0.4f, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0.2f, 1);
        ramp.Draw(Square, SquareIndices, tilt);
        for (var x = 0; x < 10; x++) Assert.Equal(0.2f + 0.4f * (x + 0.5f) / 10f, ramp.At(x, 5), 4);
    }

    [Fact]
    public void Clearing_empties_what_was_drawn_and_bad_indices_or_flat_triangles_draw_nothing()
    {
        var raster = new ShadowDepthRaster(16);
        raster.Draw(Square, SquareIndices, Place(-0.5f, 0.5f, 1f, 0.1f)); // half off the map
        Assert.Equal(0.1f, raster.At(0, 15));
        raster.Clear();
        foreach (var d in raster.Depth) Assert.Equal(1f, d);
        Assert.Equal(0, raster.Triangles);
        raster.Draw(Square, [0, 1, 9, 0, 1, 1, 2], Place(0f, 0f, 1f, 0.1f));
        foreach (var d in raster.Depth) Assert.Equal(1f, d);
    }
}
