using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>Where a water surface lies on screen decides how much of its reflection is drawn.</summary>
public class WaterScreenBoundsTests
{
    private const float Aspect = 16f / 9f;

    /// <summary>A 60° camera 5 m above the origin looking along +z, pitched by <paramref name="pitch"/> degrees (down is positive).</summary>
    private static (World World, Matrix4x4 ViewProj) MakeView(float pitch = 0f)
    {
        var world = new World(randomSeed: 1);
        var obj = new SceneObject(world, "Cam");
        obj.Transform.Position = new Vector3(0f, 5f, 0f);
        obj.Transform.Rotation = Transform.FromEuler(pitch, 0f, 0f);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.3f;
        cam.FarClip = 2000f;
        return (world, cam.ViewMatrix * cam.ProjectionMatrix(Aspect));
    }

    private static WaterSurface MakeWater(World world, Vector3 centre, float size)
    {
        var obj = new SceneObject(world, "Water");
        obj.Transform.Position = centre;
        var water = obj.AddComponent<WaterSurface>();
        water.Size = new Vector2(size, size);
        return water;
    }

    [Fact]
    public void A_sea_under_the_camera_fills_the_screen_below_its_far_edge()
    {
        // The surface reaches behind the camera, so it has to be cut at the eye before it is projected.
        var (world, viewProj) = MakeView();
        var water = MakeWater(world, Vector3.Zero, 2000f);

        Assert.True(water.ScreenBounds(viewProj, 0f, out var lo, out var hi));

        // Its far edge, 1000 m ahead and 5 m down, sits just under the middle of the screen.
        var farEdge = -(5f / 1000f) / MathF.Tan(30f * MathF.PI / 180f);
        Assert.Equal(-1f, lo.X, 4);
        Assert.Equal(1f, hi.X, 4);
        Assert.Equal(-1f, lo.Y, 4);
        Assert.Equal(farEdge, hi.Y, 3);
    }

    [Fact]
    public void A_pond_ahead_and_to_the_right_stays_in_its_corner_and_the_margin_widens_it()
    {
        var (world, viewProj) = MakeView();
        var water = MakeWater(world, new Vector3(20f, 0f, 50f), 10f);

        Assert.True(water.ScreenBounds(viewProj, 0f, out var lo, out var hi));
        Assert.InRange(lo.X, 0.01f, 0.99f);
        Assert.InRange(hi.X, lo.X + 0.01f, 0.99f);
        Assert.InRange(lo.Y, -0.99f, -0.01f);
        Assert.InRange(hi.Y, lo.Y + 0.01f, -0.01f);
        var centre = Vector4.Transform(new Vector4(20f, 0f, 50f, 1f), viewProj);
        var c = new Vector2(centre.X, centre.Y) / centre.W;
        Assert.True(c.X > lo.X && c.X < hi.X && c.Y > lo.Y && c.Y < hi.Y);

        Assert.True(water.ScreenBounds(viewProj, 0.1f, out var wideLo, out var wideHi));
        Assert.Equal(lo.X - 0.1f, wideLo.X, 4);
        Assert.Equal(hi.Y + 0.1f, wideHi.Y, 4);
    }

    [Theory]
    [InlineData(0f, -500f, 0f)] // all of it behind the camera
    [InlineData(0f, 50f, -70f)] // ahead, but the camera looks up into the sky
    [InlineData(400f, 50f, 0f)] // far off to the side
    public void Water_out_of_the_view_has_no_bounds(float x, float z, float pitch)
    {
        var (world, viewProj) = MakeView(pitch);
        var water = MakeWater(world, new Vector3(x, 0f, z), 100f);

        Assert.False(water.ScreenBounds(viewProj, 0f, out _, out _));
    }
}
