/*
 * Checks the rendering components and settings through small worlds built afresh in each test, so
 * no state passes from one test to the next. Most tests add components to scene objects, change a
 * property and read the result back from the component or from the world's RenderRegistry and
 * RenderSettings services. The camera test also transforms points by the projection matrix
 * directly, without a world.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;

namespace StuntBike.Tests.Rendering;

public class RenderModelTests
{
    [Fact]
    public void The_registry_holds_exactly_the_enabled_components_on_active_objects()
    {
        var host = new HeadlessHost(new World(randomSeed: 1));
        var world = host.World;
        var registry = world.GetService<RenderRegistry>();
        var a = new SceneObject(world, "A").AddComponent<MeshRenderer>();
        var b = new SceneObject(world, "B").AddComponent<MeshRenderer>();
        var c = new SceneObject(world, "C").AddComponent<MeshRenderer>();
        var template = world.CreateTemplate("T");
        // The template's renderer must stay out of the registry: four renderers exist by now, yet
        // only the three on real objects are counted.
        template.AddComponent<MeshRenderer>();
        Assert.Equal(3, registry.Renderers.Count);

        a.Enabled = false;
        b.Object.SetActive(false);
        Assert.Equal(new[] { c }, registry.Renderers);
        b.Object.SetActive(true);
        // The frame runs before the registry is read, so the test requires the renderer to be gone
        // by the end of that frame, not at the moment of the Destroy call.
        world.Destroy(c.Object);
        host.Frame();
        Assert.Equal(new[] { b }, registry.Renderers);
        a.Enabled = true;
        // Instantiating brings the copy's renderer into the registry although the template's own
        // is not there. The three are now a, b and the copy.
        var copy = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(3, registry.Renderers.Count);
        Assert.Contains(copy, registry.Renderers);
    }

    [Fact]
    public void A_copy_keeps_its_own_colour()
    {
        var world = new World(randomSeed: 1);
        var template = world.CreateTemplate("Wheel");
        template.AddComponent<MeshRenderer>().Color = Rgba.Red;
        var first = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = world.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Repainting one copy must reach neither its sibling nor the template, which would happen
        // if they shared one colour.
        first.Color = Rgba.Black;
        Assert.Equal(Rgba.Red, second.Color);
        Assert.Equal(Rgba.Red, template.GetComponent<MeshRenderer>()!.Color);
    }

    [Fact]
    public void The_projection_maps_near_and_far_to_the_depth_range_and_keeps_right_on_the_right()
    {
        var p = Camera.Perspective(60f, 16f / 9f, 0.5f, 200f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        // Depth is only meaningful after dividing by W. The near plane at 0.5 must give -1 and the
        // far plane at 200 must give 1, unlike the 0 to 1 range of the System.Numerics projection
        // helpers.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        var world = new World(randomSeed: 1);
        var cam = new SceneObject(world, "Cam").AddComponent<Camera>();
        cam.Transform.SetPose(new Vector3(0, 2, -10), Transform.FromEuler(0, 90, 0)); // looking along +x
        var ahead = cam.WorldToViewportPoint(new Vector3(10, 2, -10), 1f);
        Assert.Equal(0.5f, ahead.X, 3);
        Assert.Equal(0.5f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 3);
        // Turned to +x in a left-handed frame, the camera's right is -z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 2, -12), 1f).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 4, -10), 1f).Y > 0.5f);
        // Z is the signed distance along the view, so a point 10 m behind the camera comes out
        // negative.
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 2, -10), 1f).Z < 0f);
    }

    [Fact]
    public void Camera_and_light_settings_refuse_values_that_cannot_be_drawn()
    {
        var world = new World(randomSeed: 1);
        var obj = new SceneObject(world, "Cam");
        var cam = obj.AddComponent<Camera>();
        // NaN leaves the default of 60 in place, while a number that is too large is pulled down
        // to the limit of 179.
        cam.FieldOfView = float.NaN;
        Assert.Equal(60f, cam.FieldOfView);
        cam.FieldOfView = 500f;
        Assert.Equal(179f, cam.FieldOfView);
        cam.NearClip = 5f;
        cam.FarClip = 1f;
        Assert.True(cam.FarClip > cam.NearClip);
        var light = obj.AddComponent<Light>();
        light.Intensity = -3f;
        Assert.Equal(0f, light.Intensity);
        var water = obj.AddComponent<WaterSurface>();
        water.ReflectionTextureSize = 100_000;
        Assert.Equal(2048, water.ReflectionTextureSize);
        // X stays 0.5, Y rises from -1 to 0, and the width of 2 shrinks to the 0.5 left between X
        // and the right edge. Height is overwritten with 1 before comparing, so this line checks
        // only the other three values.
        Assert.Equal(new ViewportRect(0.5f, 0f, 0.5f, 1f), new ViewportRect(0.5f, -1f, 2f, float.PositiveInfinity).Clamped() with { Height = 1f });
    }

    [Fact]
    public void The_sun_is_the_chosen_light_while_it_shines_else_the_first_directional_one()
    {
        var world = new World(randomSeed: 1);
        var settings = world.GetService<RenderSettings>();
        var registry = world.GetService<RenderRegistry>();
        var lamp = new SceneObject(world, "Lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        Assert.Null(settings.ResolveSun(registry));
        var other = new SceneObject(world, "Other").AddComponent<Light>();
        var main = new SceneObject(world, "Main").AddComponent<Light>();
        settings.Sun = main;
        Assert.Same(main, settings.ResolveSun(registry));
        // The lamp was added before the other light but is a point light, so the fallback passes
        // over it. The other light's Kind is never set, so this relies on new lights being
        // directional.
        main.Enabled = false;
        Assert.Same(other, settings.ResolveSun(registry));
    }
}
