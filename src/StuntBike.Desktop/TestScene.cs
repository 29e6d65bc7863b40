/*
 * Builds a small stunt-track world in code, registers it with the world and draws a text overlay
 * over it. Build lays out lights, water, track, props, particles, cameras and video in world
 * coordinates, where deck tops lie at y = 3, the banks at y = 0 and the water at y = -0.6. Box and
 * Shape make free-standing objects, while Scatter uses Part to hang shapes under one object per
 * prop. The names "MainCamera", "RearCamera" and "Video" are a contract: TestKeys and DrawOverlay
 * find those objects by name, so a rename must be made in each place.
 */
using System.Numerics;
using Raylib_cs;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using Transform = StuntBike.Engine.Core.Transform;
using Camera = StuntBike.Engine.Rendering.Camera;

namespace StuntBike.Desktop;

/// <summary>
/// The window's own test scene: a lit stretch of stunt track over a lake, with sky, water, particles, a
/// lamp, a second (rear-view) camera and a code-drawn video. Keys: F1 sky, F2 water quality, F3 motion
/// blur, F4 the video, F5 the second camera, Ctrl+Q quits. The render benchmark builds the same scene with more scenery.
/// </summary>
public static class TestScene
{
    /// <summary>Glowing sparks off the ramp's lip.</summary>
    private static readonly ParticlePreset RampSparks = new()
    {
        StartColor = new Rgba(1f, 0.75f, 0.2f),
        StartLifetime = 0.9f,
        StartSpeed = 9f,
        StartSize = 0.22f,
        RateOverTime = 90f,
        SpreadAngle = 30f,
        GravityScale = 1f,
        Additive = true,
        MaxParticles = 400,
    };

    /// <summary>A splash fountain out of the lake.</summary>
    private static readonly ParticlePreset Fountain = new()
    {
        StartColor = new Rgba(0.85f, 0.93f, 1f, 0.85f),
        StartLifetime = 1.8f,
        StartSpeed = 10f,
        StartSize = 0.5f,
        EndSizeScale = 2f,
        RateOverTime = 70f,
        SpreadAngle = 10f,
        GravityScale = 0.8f,
        Bursts = [new ParticleBurst(0f, 40)],
        Duration = 3f,
        MaxParticles = 600,
    };

    /// <summary>Exhaust smoke that rises slowly and spreads.</summary>
    private static readonly ParticlePreset ExhaustSmoke = new()
    {
        StartColor = new Rgba(0.6f, 0.6f, 0.65f, 0.5f),
        StartLifetime = 2.5f,
        StartSpeed = 1.2f,
        StartSize = 0.4f,
        EndSizeScale = 4f,
        RateOverTime = 25f,
        SpreadAngle = 20f,
        GravityScale = -0.05f,
        Drag = 0.5f,
    };

    /// <summary>Registers the scene as build index 0.</summary>
    public static void Register(World world, int scenery = 120) =>
        world.RegisterScene(0, "RenderTest", w => Build(w, scenery));

    /// <summary>Builds the scene; <paramref name="scenery"/> extra props are scattered around the lake.</summary>
    public static void Build(World world, int scenery)
    {
        var settings = world.GetService<RenderSettings>();
        settings.ApplySky(SkyMaterial.CreateDay());
        // The orbiting camera stays within about 47 units of the track's middle, so that point is
        // nearer than the fog's start. The fog's end at 420 lies inside the main camera's far clip
        // of 600.
        settings.FogStart = 80f;
        settings.FogEnd = 420f;

        var sunObj = new SceneObject(world, "Sun");
        sunObj.Transform.Rotation = Transform.FromEuler(50f, -30f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Color = new Rgba(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;
        // TestKeys reads this reference to aim the light again when F1 changes the sky.
        settings.Sun = sun;

        // Lake bed, the water and the banks.
        Box(world, "LakeBed", new(0, -4f, 0), new(400, 1, 400), new Rgba(0.36f, 0.33f, 0.25f));
        var waterObj = new SceneObject(world, "Water");
        // The surface lies 0.6 below the bank tops (-1.5 + 1.5 = 0) and 2.9 above the lake bed's
        // top (-4 + 0.5 = -3.5).
        waterObj.Transform.Position = new Vector3(0, -0.6f, 0);
        var water = waterObj.AddComponent<WaterSurface>();
        water.Size = new Vector2(400, 400);
        water.Mode = WaterMode.Reflective;
        water.ReflectionTextureSize = 1024;
        // 90 deep round z = 95, so the bank runs from z = 50 to 140. With its mirror image it
        // leaves open water between z = -50 and 50, and Scatter's ranges depend on these edges.
        Box(world, "BankNorth", new(0, -1.5f, 95), new(400, 3, 90), new Rgba(0.30f, 0.55f, 0.24f));
        Box(world, "BankSouth", new(0, -1.5f, -95), new(400, 3, 90), new Rgba(0.30f, 0.55f, 0.24f));

        // The track: a start deck, a ramp, a gap over the water, a landing and a finish deck on pillars.
        var asphalt = new Rgba(0.25f, 0.25f, 0.28f);
        // Spans x = -55 to -25 with its top at 2.5 + 0.5 = 3, the height that the curbs, gate
        // posts and bike stand on.
        Box(world, "StartDeck", new(-40, 2.5f, 0), new(30, 1, 8), asphalt);
        // Starts where the deck ends, x = -25, and reaches x = -17; it is 2 high round y = 4, so
        // it rises from the deck top at 3 to 5. The landing is turned the other way and covers x =
        // 6 to 14, which leaves a gap of 23 units.
        Shape(world, "Ramp", MeshShape.Wedge, new(-21, 4f, 0), new(8, 2, 8), new Rgba(0.85f, 0.45f, 0.12f), Transform.FromEuler(0, 90, 0));
        Shape(world, "Landing", MeshShape.Wedge, new(10, 4f, 0), new(8, 2, 8), new Rgba(0.85f, 0.45f, 0.12f), Transform.FromEuler(0, -90, 0));
        Box(world, "FinishDeck", new(30, 2.5f, 0), new(30, 1, 8), asphalt);
        // Visits x = -50 to 40 in steps of 10 and skips -10 and 0, which lie in the gap. Each
        // pillar is 5 high round y = -0.5, so its top at 2 meets the underside of the decks.
        for (var x = -50; x <= 45; x += 10)
        {
            if (x is > -18 and < 8) continue;
            Shape(world, "Pillar", MeshShape.Cylinder, new(x, -0.5f, 3), new(0.9f, 5, 0.9f), new Rgba(0.7f, 0.7f, 0.72f));
            Shape(world, "Pillar", MeshShape.Cylinder, new(x, -0.5f, -3), new(0.9f, 5, 0.9f), new Rgba(0.7f, 0.7f, 0.72f));
        }
        // Blocks 1.6 long every 3.4 units, from x = -52 to -28.2, so they stay on the start deck.
        // Their undersides are at 3.1 - 0.1 = 3, the deck top, and their outer faces at z = 4 are
        // flush with its edge.
        for (var i = 0; i < 8; i++)
            Box(world, "Curb", new(-52 + i * 3.4f, 3.1f, 3.8f), new(1.6f, 0.2f, 0.4f), i % 2 == 0 ? Rgba.Red : Rgba.White);

        // A finish gate, the rider and bike, coins and a see-through sign.
        Box(world, "GatePostL", new(40, 5.5f, 4), new(0.5f, 5, 0.5f), Rgba.White);
        Box(world, "GatePostR", new(40, 5.5f, -4), new(0.5f, 5, 0.5f), Rgba.White);
        // Spans y = 7.7 to 8.9 and so overlaps the posts, which end at 8. Its length of 8.5
        // reaches their outer faces at z = -4.25 and 4.25.
        Box(world, "GateBanner", new(40, 8.3f, 0), new(0.3f, 1.2f, 8.5f), new Rgba(0.1f, 0.6f, 0.2f));
        // The rider and bike cast the sun's shadow on the deck, as the game's do.
        var riderAndBike = new SceneObject(world, "Rider and bike");
        riderAndBike.AddComponent<ShadowFocus>();
        // The parts are given world positions first and are parented afterwards, so these numbers
        // are not offsets from the rider. The wheels are cylinders, upright by default, tipped 90
        // degrees about z so that their axles run along x, across the bike's length.
        foreach (var part in new[]
        {
            Box(world, "Bike", new(-35, 3.6f, 0), new(0.5f, 0.8f, 2f), new Rgba(0.85f, 0.1f, 0.1f)),
            Shape(world, "Rider", MeshShape.Capsule, new(-35, 4.6f, -0.1f), new(0.55f, 1.5f, 0.55f), new Rgba(0.2f, 0.3f, 0.8f)),
            Shape(world, "Helmet", MeshShape.Sphere, new(-35, 5.5f, 0.1f), new(0.45f, 0.45f, 0.45f), Rgba.White, specular: 0.9f),
            Shape(world, "WheelF", MeshShape.Cylinder, new(-35, 3.3f, 0.9f), new(0.7f, 0.2f, 0.7f), Rgba.Black, Transform.FromEuler(0, 0, 90)),
            Shape(world, "WheelR", MeshShape.Cylinder, new(-35, 3.3f, -0.9f), new(0.7f, 0.2f, 0.7f), Rgba.Black, Transform.FromEuler(0, 0, 90)),
        })
            part.Transform.SetParent(riderAndBike.Transform);
        for (var i = 0; i < 6; i++)
        {
            // Six coins from x = -10 to 5 trace an arc over the gap. The sine takes i in radians,
            // so heights stay within 6.5 and 7.5: i = 0 gives 7 and i = 2 about 7.45. The 90
            // degrees about x stand each disc on its edge.
            var coin = Shape(world, "Coin", MeshShape.Cylinder, new(-10 + i * 3f, 7f + MathF.Sin(i) * 0.5f, 0), new(1, 0.15f, 1), new Rgba(1f, 0.8f, 0.1f), Transform.FromEuler(90, 0, 0), specular: 1f);
            coin.AddComponent<TestSpinner>();
        }
        var glass = Box(world, "Sign", new(22, 6f, 0), new(0.2f, 3f, 6f), new Rgba(0.3f, 0.8f, 1f, 0.45f));
        // Box takes no specular value, so it is set on the renderer afterwards; the lookup can't
        // be null here because Shape adds a MeshRenderer to what it returns.
        glass.GetComponent<MeshRenderer>()!.Specular = 1f;

        // A lamp post with a warm point light and a glowing bulb.
        Shape(world, "LampPost", MeshShape.Cylinder, new(-30, 6f, -4.5f), new(0.2f, 6, 0.2f), new Rgba(0.2f, 0.2f, 0.2f));
        var bulb = Shape(world, "LampBulb", MeshShape.Sphere, new(-30, 9.2f, -4.5f), new(0.5f, 0.5f, 0.5f), new Rgba(1f, 0.85f, 0.5f));
        bulb.GetComponent<MeshRenderer>()!.Unlit = true;
        // The light shares the bulb's object and so shines from the bulb's centre; moving the bulb
        // moves the light with it.
        var lamp = bulb.AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Color = new Rgba(1f, 0.7f, 0.35f);
        lamp.Intensity = 2.5f;
        lamp.Range = 14f;

        // Particles: sparks off the ramp's lip (glowing), a splash fountain and exhaust smoke.
        var sparks = new SceneObject(world, "Sparks");
        // The ramp's end is at x = -21 + 4 = -17 and its top at y = 5, so the sparks start 0.2
        // above the lip. Move them along with the ramp.
        sparks.Transform.SetPose(new Vector3(-17, 5.2f, 0), Transform.FromEuler(-60, 90, 0));
        RampSparks.AddTo(sparks);

        var splash = new SceneObject(world, "Fountain");
        // The height equals the water's -0.6, so the splash starts at the surface.
        splash.Transform.SetPose(new Vector3(0, -0.6f, 12), Transform.FromEuler(-90, 0, 0));
        Fountain.AddTo(splash);

        var smoke = new SceneObject(world, "Exhaust");
        // Just behind the rear wheel, whose centre is at z = -0.9. The emitter is not a child of
        // the bike and would stay here if the bike moved.
        smoke.Transform.SetPose(new Vector3(-35, 3.4f, -1.2f), Transform.FromEuler(-20, 180, 0));
        ExhaustSmoke.AddTo(smoke);

        Scatter(world, scenery);

        // The main camera circles the track; a rear view sits in the top-right corner.
        var camObj = new SceneObject(world, "MainCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 600f;
        // The camera gets no pose here: TestOrbit places it in its first-frame callback.
        camObj.AddComponent<TestOrbit>();

        var rearObj = new SceneObject(world, "RearCamera");
        rearObj.Transform.Position = new Vector3(48, 9, 10);
        rearObj.Transform.LookAt(new Vector3(0, 3, 0));
        var rear = rearObj.AddComponent<Camera>();
        rear.Depth = 1f;
        // Fractions of the window with y counted up from the bottom: it covers 0.70 to 0.98 across
        // and 0.68 to 0.96 up, leaving a thin margin at the corner.
        rear.Viewport = new ViewportRect(0.70f, 0.68f, 0.28f, 0.28f);
        rear.FieldOfView = 50f;
        rear.FarClip = 300f;

        // A small splash video in the bottom-left corner (F4 plays it again).
        var videoObj = new SceneObject(world, "Video");
        var video = videoObj.AddComponent<VideoPlayer>();
        video.Clip = CreateSplashClip();
        video.Area = new ViewportRect(0.02f, 0.03f, 0.24f, 0.24f);
        video.HoldLastFrame = true;
        video.Play();

        new SceneObject(world, "Keys").AddComponent<TestKeys>();
    }

    /// <summary>Props around the lake: houses, trees, rocks, buoys and barrels, in a fixed pseudo-random layout.</summary>
    private static void Scatter(World world, int count)
    {
        var root = new SceneObject(world, "Scenery");
        // The fixed start value makes the layout the same on each build. It must not be zero,
        // because shifts and exclusive-ors of zero give zero for ever.
        var seed = 12345u;
        float Next()
        {
            // One xorshift step on 32 bits. The upper 24 bits are then divided by 2^24, which a
            // float holds exactly, so the result runs from 0 up to but not including 1.
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed >> 8) / 16777216f;
        }
        // All props draw from one sequence, so one more or one fewer Next call, or a change in
        // their order, alters what follows. Raising the count only appends props and leaves the
        // earlier ones as they were.
        for (var i = 0; i < count; i++)
        {
            // The kinds take turns, so 120 props give 24 of each.
            var kind = i % 5;
            var side = Next() < 0.5f ? -1f : 1f;
            var x = (Next() - 0.5f) * 360f;
            // Puts z between 55 and 135 on either side, within the banks' 50 to 140. The range for
            // x, -180 to 180, likewise stays inside their 400 width.
            var z = side * (55f + Next() * 80f);
            var yaw = Next() * 360f;
            var p = new Vector3(x, 0, z);
            var obj = root.CreateChild(kind switch { 0 => "House", 1 => "Tree", 2 => "Rock", 3 => "Buoy", _ => "Barrel" });
            obj.Transform.SetPose(p, Transform.FromEuler(0, yaw, 0));
            switch (kind)
            {
                case 0:
                {
                    // Width 4 to 10 and wall height 3 to 8. Drawn shapes are centred on their
                    // position, hence the walls' offset of h / 2 to stand on the ground.
                    var w = 4 + Next() * 6;
                    var h = 3 + Next() * 5;
                    Part(obj, MeshShape.Box, new(0, h / 2, 0), new(w, h, w * 0.8f), Rgba.Lerp(new Rgba(0.9f, 0.85f, 0.75f), new Rgba(0.75f, 0.5f, 0.4f), Next()));
                    // The roof is two wedges, each 0.4w deep and centred 0.2w from the middle, so
                    // together they cover the walls' depth of 0.8w. At 2 high round h + 1 they
                    // rest on the wall top, and the second is turned by 180 degrees so that the
                    // slopes mirror each other.
                    Part(obj, MeshShape.Wedge, new(0, h + 1, -w * 0.2f), new(w, 2, w * 0.4f), new Rgba(0.55f, 0.15f, 0.1f));
                    Part(obj, MeshShape.Wedge, new(0, h + 1, w * 0.2f), new(w, 2, w * 0.4f), new Rgba(0.55f, 0.15f, 0.1f), Transform.FromEuler(0, 180, 0));
                    break;
                }
                case 1:
                {
                    var h = 3 + Next() * 4;
                    Part(obj, MeshShape.Cylinder, new(0, h / 2, 0), new(0.5f, h, 0.5f), new Rgba(0.4f, 0.26f, 0.13f));
                    // The crown is 3.5 high round h + 1, so it begins at h - 0.75 and hides the
                    // top of the trunk.
                    Part(obj, MeshShape.Sphere, new(0, h + 1, 0), new(3, 3.5f, 3), new Rgba(0.15f, 0.45f + Next() * 0.2f, 0.15f));
                    break;
                }
                case 2:
                    // The centre is only 0.3 above ground and the height at least 1.5, so the
                    // underside is sunk into the bank. Arguments are evaluated from left to right,
                    // which fixes which random number goes to which side.
                    Part(obj, MeshShape.Sphere, new(0, 0.3f, 0), new(2 + Next() * 3, 1.5f + Next(), 2 + Next() * 2), new Rgba(0.5f, 0.5f, 0.52f));
                    break;
                case 3:
                    // Replaces the bank position set above: x is kept, the height becomes the
                    // water's, and z falls between -45 and 45, short of the banks at 50.
                    obj.Transform.Position = new Vector3(x, -0.6f, (Next() - 0.5f) * 90f);
                    Part(obj, MeshShape.Capsule, new(0, 0.4f, 0), new(0.8f, 1.6f, 0.8f), Next() < 0.5f ? new Rgba(1f, 0.4f, 0.05f) : Rgba.White);
                    break;
                default:
                    Part(obj, MeshShape.Cylinder, new(0, 0.6f, 0), new(0.9f, 1.2f, 0.9f), new Rgba(0.2f, 0.35f, 0.7f), specular: 0.6f);
                    break;
            }
        }
    }

    private static SceneObject Part(SceneObject parent, MeshShape shape, Vector3 localPos, Vector3 size, Rgba color, Quaternion? rot = null, float specular = 0.2f)
    {
        // Position and rotation are relative to the parent, so a prop's parts follow its yaw. Null
        // stands for no rotation, because Quaternion.Identity is not a constant and can't be a
        // default argument.
        var o = parent.CreateChild(shape.ToString(), localPos, rot ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>().SetShape(shape, size);
        r.Color = color;
        r.Specular = specular;
        return o;
    }

    private static SceneObject Box(World world, string name, Vector3 pos, Vector3 size, Rgba color) =>
        Shape(world, name, MeshShape.Box, pos, size, color);

    private static SceneObject Shape(World world, string name, MeshShape shape, Vector3 pos, Vector3 size, Rgba color, Quaternion? rot = null, float specular = 0.25f)
    {
        // Makes an object without a parent, so the pose is in world space. It is returned so that
        // callers can add a light or spinner, or parent it.
        var o = new SceneObject(world, name);
        o.Transform.SetPose(pos, rot ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>().SetShape(shape, size);
        r.Color = color;
        r.Specular = specular;
        return o;
    }

    /// <summary>Three seconds of a code-drawn splash: a wheel rolls in under the title, which grows into place.</summary>
    public static VideoClip CreateSplashClip() => new("Splash", 90, 30f, static (c, frame) =>
    {
        // Frames 0 to 89 map to 0 to 1, so the last one shows the end state. Everything below
        // derives from the frame number alone, so a frame doesn't depend on those drawn before it.
        var t = frame / 89f;
        c.Clear(Rgba.Lerp(new Rgba(0.05f, 0.05f, 0.12f), new Rgba(0.9f, 0.35f, 0.1f), t * 0.6f));
        for (var i = 0; i < 6; i++)
            c.FillRect(new Vector2(0, 0.6f + i * 0.07f), new Vector2(1, 0.035f), new Rgba(1f, 1f, 1f, 0.05f + 0.03f * i));
        // The wheel's centre goes from -0.2, left of the picture, to 0.6.
        var wx = -0.2f + t * 0.8f;
        c.FillCircle(new Vector2(wx, 0.72f), 0.12f, Rgba.Black);
        c.FillCircle(new Vector2(wx, 0.72f), 0.05f, Rgba.Gray);
        var spoke = t * 12f;
        // x is a fraction of the width and y of the height, so dividing by the aspect keeps the
        // spoke's length equal at every angle. Its 0.11 stays inside the wheel's radius of 0.12.
        c.Line(new Vector2(wx, 0.72f), new Vector2(wx + MathF.Cos(spoke) * 0.11f / c.Aspect, 0.72f + MathF.Sin(spoke) * 0.11f), 0.015f, Rgba.White);
        // Grows from 0.08 to 0.18 and is at full size from t = 0.5, half-way through the clip.
        c.Text("StuntBike", new Vector2(0.5f, 0.35f), 0.08f + 0.1f * MathF.Min(1f, t * 2f), Rgba.White);
        c.Text($"frame {frame}", new Vector2(0.5f, 0.93f), 0.06f, new Rgba(1f, 1f, 1f, 0.6f));
    });

    /// <summary>Help text and figures over the test scene.</summary>
    public static void DrawOverlay(World world)
    {
        var settings = world.GetService<RenderSettings>();
        var registry = world.GetService<RenderRegistry>();
        // F2 changes every water surface, but only the first is reported; with none, the null
        // values print as empty text.
        var water = registry.Waters.Count > 0 ? registry.Waters[0] : null;
        var main = world.Find("MainCamera")?.GetComponent<Camera>();
        var rear = world.FindIncludingInactive("RearCamera")?.GetComponent<Camera>();
        Raylib.DrawRectangle(10, 10, 470, 128, new Color(0, 0, 0, 140));
        Raylib.DrawText("StuntBike render test", 20, 18, 24, Color.White);
        Raylib.DrawText($"{Raylib.GetFPS()} fps   {registry.Renderers.Count} renderers   {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}", 20, 48, 18, Color.RayWhite);
        Raylib.DrawText($"F1 sky: {settings.Sky.Name}   F2 water: {water?.Mode} {water?.ReflectionTextureSize}", 20, 72, 18, Color.RayWhite);
        // Comparing with true also turns the null of a missing camera into "off".
        Raylib.DrawText($"F3 motion blur: {(main?.MotionBlur == true ? "on" : "off")}   F4 video   F5 rear view: {(rear?.Enabled == true ? "on" : "off")}", 20, 96, 18, Color.RayWhite);
        Raylib.DrawText("F11 / Alt+Enter fullscreen", 20, 118, 14, Color.LightGray);
    }
}
