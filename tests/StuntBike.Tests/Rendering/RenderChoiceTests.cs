/*
 * Calls the renderer's choosing helpers directly with plain numbers or bare scene objects and
 * compares what they pick. No frame is run and nothing is drawn: cameras, waters and lights only
 * carry the properties the helpers read. Inputs are listed out of order and mixed with candidates
 * that must be passed over, so a helper that simply took the first ones would fail.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

/// <summary>The renderer's decisions that need no GL: detail levels, draw order, who gets the reflection, which lights.</summary>
public class RenderChoiceTests
{
    /// <summary>
    /// The scale multiplies the pixels before the limits apply: 100 * 0.25 = 25 lies between 14 and
    /// 54 and gives level 1, while 16 * 0.25 = 4 falls under the last limit and gives level 3. A
    /// size exactly on 54 or 14 still gets the finer level.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f, 0)]
    [InlineData(54f, 1f, 0)]
    [InlineData(53.9f, 1f, 1)]
    [InlineData(14f, 1f, 1)]
    [InlineData(13.9f, 1f, 2)]
    [InlineData(4.5f, 1f, 2)]
    [InlineData(4.4f, 1f, 3)]
    [InlineData(0f, 1f, 3)]
    // A reflection takes shapes at a quarter of their size: 100 px there is a coarse mesh, 20 px a tiny one.
    [InlineData(100f, 0.25f, 1)]
    [InlineData(20f, 0.25f, 2)]
    [InlineData(16f, 0.25f, 3)]
    public void Round_shapes_get_coarser_meshes_as_their_image_shrinks(float pixels, float scale, int level) =>
        Assert.Equal(level, DetailLevel.For(pixels, scale));

    [Fact]
    public void Cameras_are_drawn_by_depth_and_equal_depths_keep_their_order()
    {
        var world = new World(randomSeed: 1);
        Camera Cam(string name, float depth)
        {
            var c = new SceneObject(world, name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var a = Cam("A", 2f);
        var b = Cam("B", -1f);
        var c = Cam("C", 2f);
        var d = Cam("D", 0f);
        var list = new List<Camera> { a, b, c, d };
        // A and C share depth 2 and must stay in list order, which List.Sort alone does not
        // guarantee.
        DrawOrder.SortCameras(list);
        Assert.Equal(new[] { b, d, a, c }, list);
    }

    [Fact]
    public void See_through_things_are_drawn_farthest_first()
    {
        float[] distances = [3f, 40f, 0.5f, 12f];
        int[] items = [10, 11, 12, 13];
        // The two arrays are matched by index, and the items are reordered in place: 40, 12, 3,
        // 0.5 gives 11, 13, 10, 12.
        DrawOrder.FarToNear(distances, items);
        Assert.Equal(new[] { 11, 13, 10, 12 }, items);
    }

    [Fact]
    public void The_largest_view_gets_the_reflection_and_the_nearest_reflective_water_below_the_eye_is_reflected()
    {
        var world = new World(randomSeed: 1);
        var main = new SceneObject(world, "Main").AddComponent<Camera>();
        var mirror = new SceneObject(world, "Mirror").AddComponent<Camera>();
        mirror.Viewport = new ViewportRect(0.7f, 0.7f, 0.3f, 0.3f);
        // A view hanging mostly outside the window counts only for the part inside it.
        var off = new SceneObject(world, "Off").AddComponent<Camera>();
        // Its full area would be 2 * 2 = 4, but only 0.1 * 0.1 = 0.01 lies in the window, less
        // than the mirror's 0.09.
        off.Viewport = new ViewportRect(0.9f, 0.9f, 2f, 2f);
        Assert.Same(main, ReflectionChoice.PickCamera(new[] { mirror, off, main }));
        Assert.Null(ReflectionChoice.PickCamera(Array.Empty<Camera>()));

        WaterSurface Water(string name, Vector3 at, WaterMode mode, int layer = 0)
        {
            var o = new SceneObject(world, name) { Layer = layer };
            o.Transform.Position = at;
            var w = o.AddComponent<WaterSurface>();
            w.Mode = mode;
            return w;
        }
        var sea = Water("Sea", new Vector3(0f, 0f, 0f), WaterMode.Reflective);
        var pool = Water("Pool", new Vector3(3f, 2f, 0f), WaterMode.Reflective);
        var pond = Water("Pond", new Vector3(1f, 4.5f, 0f), WaterMode.Simple);
        var hidden = Water("Hidden", new Vector3(0f, 4f, 1f), WaterMode.Reflective, layer: 5);
        var waters = new[] { sea, pool, pond, hidden };

        // The mask leaves out layer 5 and with it Hidden. Pond is closest under the eye but not
        // reflective, so Pool wins over Sea. With -1, all layers count and Hidden at height 4 is
        // taken.
        Assert.Same(pool, ReflectionChoice.PickWater(waters, new Vector3(0f, 5f, 0f), ~(1 << 5)));
        Assert.Same(hidden, ReflectionChoice.PickWater(waters, new Vector3(0f, 5f, 0f), -1));
        // Below the pool's surface only the sea is under the eye; under the sea there is nothing to reflect.
        Assert.Same(sea, ReflectionChoice.PickWater(waters, new Vector3(3f, 1f, 0f), -1));
        Assert.Null(ReflectionChoice.PickWater(waters, new Vector3(0f, -1f, 0f), -1));
    }

    [Fact]
    public void A_view_is_lit_by_the_four_nearest_shining_point_lights()
    {
        var world = new World(randomSeed: 1);
        Light Lamp(float x, float intensity = 1f, LightKind kind = LightKind.Point)
        {
            var o = new SceneObject(world, "Lamp" + x);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            var l = o.AddComponent<Light>();
            l.Kind = kind;
            l.Intensity = intensity;
            l.Range = 2f;
            return l;
        }
        // The lamp at 2 has no intensity and the one at 0.5 is directional, so neither may use up
        // a place. Of 1, 3, 7, 9, 20 and 50 the first four remain.
        var lights = new[] { Lamp(50f), Lamp(1f), Lamp(9f), Lamp(2f, intensity: 0f), Lamp(3f), Lamp(0.5f, kind: LightKind.Directional), Lamp(7f), Lamp(20f) };
        var set = new PointLightSet();
        set.Pick(lights, Vector3.Zero);
        Assert.Equal(4, set.Count);
        // Sorted first, so the test does not depend on the order in which the set keeps its
        // lights.
        var kept = set.Positions.ToArray().Select(p => p.X).Order().ToArray();
        Assert.Equal(new[] { 1f, 3f, 7f, 9f }, kept);
        // 4.5 is 1.5 from the lamp at 3, inside its range of 2. 14 is 5 from the lamp at 9, more
        // than range plus radius, 2 + 1.
        Assert.True(set.Reaches(new Vector3(4.5f, 0f, 0f), 0.1f));
        Assert.False(set.Reaches(new Vector3(14f, 0f, 0f), 1f));

        // Picking again from an empty list must clear the earlier four; a leftover lamp would be
        // reached by the radius of 100.
        set.Pick(Array.Empty<Light>(), Vector3.Zero);
        Assert.Equal(0, set.Count);
        Assert.False(set.Reaches(Vector3.Zero, 100f));
    }
}
