/*
 * Builds scenery pieces, an orbit camera and the preview scene through the factory in a headless
 * world, runs frames, and checks placement, movement and logging. Movement is measured by
 * comparing rotations from Snapshot before and after the frames, or by collecting light
 * intensities on the way. The kinds come from the factory's own list, so a newly added kind is put
 * through the general test without any change here, while its animator has to be added by hand to
 * the table of kinds and animator types.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Cameras;
using StuntBike.Game.Scenery;

namespace StuntBike.Tests.Scenery;

public sealed class SceneryFactoryTests
{
    /// <summary>
    /// Feeds the theory from SceneryFactory.Kinds; xUnit runs the test once for each name in it.
    /// </summary>
    public static TheoryData<string> AllKinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in SceneryFactory.Kinds) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_kind_stands_where_it_is_put_and_something_on_it_moves(string kind)
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var level = new SceneObject(world, "Level");
        // An offset parent tells local from world placement: a local x of 3 under a level at x 100
        // must come out as 103 in the world.
        level.Transform.Position = new Vector3(100f, 0f, 0f);

        // The upper-case name checks that the lookup ignores case.
        var made = SceneryFactory.Create(world, kind.ToUpperInvariant(), new Vector3(3f, 1f, 20f), 90f, level.Transform);

        Assert.NotNull(made);
        Assert.Same(level.Transform, made!.Transform.Parent);
        Assert.Equal(new Vector3(103f, 1f, 20f), made.Transform.Position);
        Assert.Equal(90f, made.Transform.EulerAngles.Y, 3);
        Assert.NotEmpty(made.GetComponentsInChildren<MeshRenderer>());

        var before = Snapshot(made);
        var lights = made.GetComponentsInChildren<Light>();
        // A set keeps distinct values, so two entries are enough to prove that some light changed
        // or that two lights differ.
        var intensities = new HashSet<float>();
        for (var i = 0; i < 100; i++) // not a whole number of turns of any spinner
        {
            host.Frame();
            foreach (var l in lights) intensities.Add(l.Intensity);
        }
        var movedParts = 0;
        var after = Snapshot(made);
        for (var i = 0; i < before.Count; i++)
            if (MathF.Abs(Quaternion.Dot(before[i], after[i])) < 0.9999f) movedParts++;
        // Either sign of life will do, since a plain lamp has no turning part and a windmill need
        // not have a light.
        Assert.True(movedParts > 0 || intensities.Count >= 2, $"{kind}: nothing turned and no light changed");
        Assert.Equal(new Vector3(103f, 1f, 20f), made.Transform.Position);
        Assert.Equal(0, world.Log.Count(LogLevel.Exception));
    }

    [Theory]
    [InlineData("windmill", typeof(FanRotation))]
    [InlineData("fan", typeof(FanRotation))]
    [InlineData("sign", typeof(PointRotation))]
    [InlineData("wheel", typeof(Rotation))]
    [InlineData("light", typeof(LightAnimation))]
    [InlineData("pulselight", typeof(LightAnimation))]
    [InlineData("beacon", typeof(PointRotation))]
    [InlineData("beacon", typeof(LightAnimation))]
    public void Each_kind_carries_its_animator(string kind, Type animator)
    {
        var world = new World(1);
        var made = SceneryFactory.Create(world, kind, Vector3.Zero, 0f, null)!;
        var found = false;
        foreach (var b in made.GetComponentsInChildren<Behaviour>())
            if (b.GetType() == animator) found = true;
        Assert.True(found, $"{kind} has no {animator.Name}");
        Assert.Null(made.Transform.Parent);
    }

    [Fact]
    public void A_blinking_lamp_blinks_and_its_bulb_follows()
    {
        var world = new World(1);
        var host = new HeadlessHost(world, 0.02f);
        var lamp = SceneryFactory.Create(world, "light", Vector3.Zero, 0f, null)!;
        var light = lamp.GetComponentInChildren<Light>()!;
        var bulb = lamp.GetComponentInChildren<LampGlow>()!.Object.GetComponent<MeshRenderer>()!;
        // Five frames of 0.02 s reach 0.1 s, inside the lit part of the blink; thirty more reach
        // 0.7 s, inside the dark part. A change to the blink curve's timing may call for other
        // frame counts here.
        host.RunFrames(5);
        Assert.True(light.Intensity > 1f);
        var lit = bulb.Color;
        host.RunFrames(30);
        Assert.Equal(0f, light.Intensity);
        Assert.True(bulb.Color.R < lit.R * 0.5f, "the bulb did not dim with its light");
    }

    [Theory]
    [InlineData("tree")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_kind_is_a_warning_and_nothing(string? kind)
    {
        var world = new World(1);
        // The count taken beforehand shows that a refused kind leaves no half-built object behind
        // in the world.
        var count = world.Objects.Count;
        Assert.Null(SceneryFactory.Create(world, kind!, Vector3.Zero, 0f, null));
        Assert.True(world.Log.Contains(LogLevel.Warning, "Unknown scenery kind"));
        Assert.Equal(count, world.Objects.Count);
    }

    [Fact]
    public void Decoration_of_a_level_template_is_template_too_and_moves_in_each_copy()
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var template = world.CreateTemplate("Level 1");
        // Parenting under a template is what makes the new piece a template; nothing else in the
        // call asks for it.
        var mill = SceneryFactory.Create(world, "windmill", new Vector3(0f, 0f, 10f), 0f, template.Transform)!;
        Assert.True(mill.IsTemplate);
        var rotorTemplate = mill.Transform.Find("Rotor")!;
        var restingRotor = rotorTemplate.LocalRotation;

        var copy = world.Instantiate(template);
        host.RunFrames(30);
        Assert.Equal(restingRotor, rotorTemplate.LocalRotation); // templates are never ticked
        // Found by path from the copy, so the object names "Windmill" and "Rotor" are part of what
        // this test relies on.
        var rotor = copy.Transform.Find("Windmill/Rotor")!;
        Assert.True(MathF.Abs(Quaternion.Dot(restingRotor, rotor.LocalRotation)) < 0.9999f);
    }

    [Fact]
    public void The_orbit_view_looks_at_its_point_from_its_distance_and_circles_it()
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var point = new Vector3(10f, 2f, -5f);
        var view = SceneryFactory.CreateOrbitView(world, point, 12f, pitchDegrees: 30f, headingDegrees: 45f);

        Assert.NotNull(view.GetComponent<Camera>());
        var orbit = view.GetComponent<CameraRotate>()!;
        Assert.Equal(point, orbit.targetObject!.Position);

        host.Frame();
        var firstPose = view.Transform.Position;
        Assert.Equal(12f, Vector3.Distance(firstPose, point), 3);
        // Here yDeg holds the pitch and xDeg the heading, in degrees.
        Assert.Equal(30f, orbit.yDeg, 2);
        Assert.Equal(45f, orbit.xDeg, 2);

        host.RunFrames(1000); // idle: the view circles the point by itself once the spin has ramped up
        Assert.Equal(12f, Vector3.Distance(view.Transform.Position, point), 3);
        Assert.True(Vector3.Distance(firstPose, view.Transform.Position) > 1f);
        var toPoint = Vector3.Normalize(point - view.Transform.Position);
        // A dot product above 0.999 keeps the view direction within about 2.6 degrees of the
        // point.
        Assert.True(Vector3.Dot(toPoint, view.Transform.Forward) > 0.999f);
        Assert.Null(world.Find("Cam Target"));
    }

    [Fact]
    public void The_preview_scene_runs_with_its_orbit_view_and_no_warnings()
    {
        var world = new World(1);
        // Registration under index 0 has to come before StartScene, which looks the scene up by
        // that index.
        world.RegisterScene(0, SceneryPreviewScene.SceneName, SceneryPreviewScene.Build);
        world.StartScene(0);
        new HeadlessHost(world).RunFrames(200);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning) + world.Log.Count(LogLevel.Error) + world.Log.Count(LogLevel.Exception));
        Assert.Single(world.FindAll<CameraRotate>());
        // Counts the direct children of "Scenery", so adding or removing a piece in the preview
        // scene means changing this number.
        Assert.Equal(9, world.Find("Scenery")!.Transform.ChildCount);
    }

    private static List<Quaternion> Snapshot(SceneObject root)
    {
        // Rotations are listed parent first, then children in order. Two snapshots can be compared
        // index by index as long as the hierarchy stays the same between them.
        var list = new List<Quaternion>();
        Walk(root.Transform, list);
        return list;
    }

    private static void Walk(Transform t, List<Quaternion> list)
    {
        // Takes the world rotation, so a part that merely rides on a turning parent counts as
        // moved too.
        list.Add(t.Rotation);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), list);
    }
}
