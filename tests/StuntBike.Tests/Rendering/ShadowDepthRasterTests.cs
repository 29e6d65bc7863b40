using System.Numerics;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>The shadow map's depth pass in software: the casters' outline and nearest depth, texel by texel.</summary>
public class ShadowDepthRasterTests
{
    // A square of two triangles from (0,0) to (1,1) at z = 0, facing the light (clockwise seen with x right, y up).
    internal static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
    internal static readonly int[] SquareIndices = [0, 2, 1, 0, 3, 2];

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

    [Fact]
    public void A_box_in_the_fitted_map_leaves_the_depth_of_its_side_towards_the_sun_and_its_back_is_skipped()
    {
        // A 1 m box standing on a deck at y = 2, the sun straight above.
        var box = new ShadowBox();
        box.Begin(Vector3.UnitY);
        box.AddGroup([new Vector4(5f, 2.5f, 5f, 0.87f)]);
        Assert.True(box.Finish(64));
        var cube = PrimitiveMesh.Create(MeshShape.Box);
        var place = Matrix4x4.CreateTranslation(5f, 2.5f, 5f);
        var raster = new ShadowDepthRaster(64);
        raster.Draw(cube.Vertices, cube.Indices, place * box.TextureMatrix);
        var top = Vector3.Transform(new Vector3(5f, 3f, 5f), box.TextureMatrix);
        var centre = (int)(top.X * 64f);
        var row = (int)(top.Y * 64f);
        Assert.Equal(top.Z, raster.At(centre, row), 4);
        // The outline: 1 m of the map's width either side of the centre, nothing beyond.
        var half = 0.5f / box.Extent * 64f;
        Assert.True(raster.At(centre + (int)(half * 0.8f), row) < 1f);
        Assert.Equal(1f, raster.At(centre + (int)(half * 1.3f) + 1, row));
        // The same square turned away from the light draws nothing.
        var back = new ShadowDepthRaster(16);
        back.Draw(Square, [0, 1, 2, 0, 2, 3], Place(0f, 0f, 1f, 0.5f));
        Assert.Equal(0, back.Triangles);
    }
}
