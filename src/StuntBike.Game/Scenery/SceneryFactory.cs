using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Cameras;

namespace StuntBike.Game.Scenery;

/// <summary>
/// Builds the moving decoration of the tracks from simple shapes: windmills, fans, turning signs, big wheels,
/// blinking and pulsing lamps and beacons, each driven by the scenery animators. Level data names them by
/// kind; see <see cref="Kinds"/>.
/// </summary>
public static class SceneryFactory
{
    /// <summary>The decoration kinds <see cref="Create"/> knows (matched without regard to case).</summary>
    public static readonly IReadOnlyList<string> Kinds = new[]
    {
        "windmill", "fan", "sign", "wheel", "light", "pulselight", "beacon",
    };

    private static readonly Rgba Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Rgba DarkSteel = new(0.25f, 0.26f, 0.28f);
    private static readonly Rgba Whitewash = new(0.92f, 0.9f, 0.85f);
    private static readonly Rgba Timber = new(0.45f, 0.3f, 0.18f);
    private static readonly Rgba SignYellow = new(1f, 0.8f, 0.1f);
    private static readonly Rgba SignRed = new(0.85f, 0.12f, 0.1f);
    private static readonly Rgba BeaconRed = new(1f, 0.2f, 0.1f);

    /// <summary>
    /// Makes one piece of decoration of the given kind, standing at <paramref name="position"/> and turned to
    /// <paramref name="headingDegrees"/>, both in the space of <paramref name="parent"/> (the world's when it
    /// is null). An unknown kind is logged as a warning and gives null.
    /// </summary>
    public static SceneObject? Create(World world, string kind, Vector3 position, float headingDegrees, Transform? parent)
    {
        var key = kind?.Trim().ToLowerInvariant() ?? "";
        (string Name, Action<SceneObject> Fill) recipe = key switch
        {
            "windmill" => ("Windmill", Windmill),
            "fan" => ("Fan", Fan),
            "sign" => ("Turning Sign", Sign),
            "wheel" => ("Big Wheel", BigWheel),
            "light" => ("Blinking Light", BlinkingLamp),
            "pulselight" => ("Pulsing Light", PulsingLamp),
            "beacon" => ("Beacon", Beacon),
            _ => ("", null!),
        };
        if (recipe.Fill == null)
        {
            world.Log.Warning($"Unknown scenery kind '{kind}': nothing placed.");
            return null;
        }

        // Under a template (a level being prepared for copying) the decoration is part of the template too.
        var root = parent != null ? parent.Object.CreateChild(recipe.Name) : new SceneObject(world, recipe.Name);
        root.Transform.SetLocalPose(position, Transform.FromEuler(0f, headingDegrees, 0f));
        recipe.Fill(root);
        return root;
    }

    /// <summary>
    /// An orbit view of a point: a camera <paramref name="distance"/> away, looking down on the point at
    /// <paramref name="pitchDegrees"/> from <paramref name="headingDegrees"/>, which the player can drag round
    /// and zoom and which circles the point by itself when left alone (a level overview behind the
    /// level-complete panel, or a turntable). Its camera draws over the level's own camera while active.
    /// The pitch is kept within 0..80 and the heading within 0..180: the orbit reads its starting angles
    /// unsigned, so angles outside those ranges would make the view swing round on its first frame.
    /// </summary>
    public static SceneObject CreateOrbitView(World world, Vector3 target, float distance, float pitchDegrees = 25f, float headingDegrees = 35f)
    {
        if (!(distance > 0f) || !float.IsFinite(distance)) distance = 5f;
        var pitch = Math.Clamp(float.IsFinite(pitchDegrees) ? pitchDegrees : 25f, 0f, 80f);
        var heading = Math.Clamp(float.IsFinite(headingDegrees) ? headingDegrees : 35f, 0f, 180f);

        var targetObject = new SceneObject(world, "Orbit Target");
        targetObject.Transform.Position = target;

        var cameraObject = new SceneObject(world, "Orbit Camera");
        var rotation = Transform.FromEuler(pitch, heading, 0f);
        cameraObject.Transform.SetPose(target - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 10f;

        var orbit = cameraObject.AddComponent<CameraRotate>();
        orbit.targetObject = targetObject.Transform;
        orbit.averageDistance = distance;
        if (distance > orbit.maxDistance) orbit.maxDistance = distance * 2f;
        if (distance < orbit.minDistance) orbit.minDistance = distance * 0.5f;
        return cameraObject;
    }

    // ---- the kinds ------------------------------------------------------------------------------------

    private static void Windmill(SceneObject root)
    {
        Part(root, "Tower", new Vector3(0f, 4f, 0f), MeshShape.Cylinder, new Vector3(1.4f, 8f, 1.4f), Whitewash);
        Part(root, "Nacelle", new Vector3(0f, 8.4f, 0.2f), MeshShape.Box, new Vector3(1.1f, 1.1f, 1.8f), Whitewash);
        var rotor = root.CreateChild("Rotor", new Vector3(0f, 8.4f, -0.9f));
        rotor.AddComponent<FanRotation>().Speed = 0.2f;
        Part(rotor, "Hub", Vector3.Zero, MeshShape.Sphere, new Vector3(0.6f, 0.6f, 0.6f), DarkSteel);
        Blades(rotor, 4, length: 4.2f, width: 0.55f, Timber);
    }

    private static void Fan(SceneObject root)
    {
        Part(root, "Post", new Vector3(0f, 1.5f, 0.4f), MeshShape.Box, new Vector3(0.3f, 3f, 0.3f), DarkSteel);
        // A square housing around the blades.
        Part(root, "Housing Top", new Vector3(0f, 4.6f, 0f), MeshShape.Box, new Vector3(3.4f, 0.2f, 0.6f), Steel);
        Part(root, "Housing Bottom", new Vector3(0f, 1.4f, 0f), MeshShape.Box, new Vector3(3.4f, 0.2f, 0.6f), Steel);
        Part(root, "Housing Left", new Vector3(-1.6f, 3f, 0f), MeshShape.Box, new Vector3(0.2f, 3.4f, 0.6f), Steel);
        Part(root, "Housing Right", new Vector3(1.6f, 3f, 0f), MeshShape.Box, new Vector3(0.2f, 3.4f, 0.6f), Steel);
        var rotor = root.CreateChild("Rotor", new Vector3(0f, 3f, 0f));
        rotor.AddComponent<FanRotation>().Speed = 2f;
        Part(rotor, "Hub", Vector3.Zero, MeshShape.Cylinder, new Vector3(0.5f, 0.4f, 0.5f), DarkSteel, Transform.FromEuler(90f, 0f, 0f));
        Blades(rotor, 3, length: 1.4f, width: 0.5f, new Rgba(0.2f, 0.45f, 0.8f));
    }

    private static void Sign(SceneObject root)
    {
        Part(root, "Post", new Vector3(0f, 1.5f, 0f), MeshShape.Cylinder, new Vector3(0.2f, 3f, 0.2f), Steel);
        var board = root.CreateChild("Board", new Vector3(0f, 3.6f, 0f));
        board.AddComponent<PointRotation>().speedRot = 90;
        // Two faces of different colours, so that the turn shows.
        Part(board, "Front", new Vector3(0f, 0f, -0.04f), MeshShape.Box, new Vector3(2.6f, 1.3f, 0.08f), SignYellow);
        Part(board, "Back", new Vector3(0f, 0f, 0.04f), MeshShape.Box, new Vector3(2.6f, 1.3f, 0.08f), SignRed);
        Part(board, "Stripe", new Vector3(0f, 0f, -0.1f), MeshShape.Box, new Vector3(2.0f, 0.3f, 0.04f), DarkSteel);
    }

    private static void BigWheel(SceneObject root)
    {
        const float hubHeight = 6f;
        const float radius = 4.5f;
        // Two A-frames either side of the wheel.
        foreach (var side in new[] { -0.9f, 0.9f })
        {
            Part(root, "Leg", new Vector3(side, hubHeight / 2f, -1.6f), MeshShape.Box, new Vector3(0.25f, 6.6f, 0.25f), DarkSteel, Transform.FromEuler(-15f, 0f, 0f));
            Part(root, "Leg", new Vector3(side, hubHeight / 2f, 1.6f), MeshShape.Box, new Vector3(0.25f, 6.6f, 0.25f), DarkSteel, Transform.FromEuler(15f, 0f, 0f));
        }
        var wheel = root.CreateChild("Wheel", new Vector3(0f, hubHeight, 0f));
        wheel.AddComponent<Rotation>().speed = 0.1f;
        Part(wheel, "Axle", Vector3.Zero, MeshShape.Cylinder, new Vector3(0.5f, 2f, 0.5f), DarkSteel, Transform.FromEuler(0f, 0f, 90f));
        const int spokes = 8;
        for (var i = 0; i < spokes; i++)
        {
            var angle = 360f / spokes * i;
            var turn = Transform.FromEuler(angle, 0f, 0f);
            Part(wheel, "Spoke", Vector3.Transform(new Vector3(0f, radius / 2f, 0f), turn), MeshShape.Box, new Vector3(0.12f, radius, 0.12f), Steel, turn);
            var rimLength = 2f * radius * MathF.Sin(MathF.PI / spokes) + 0.2f;
            var rimTurn = Transform.FromEuler(angle + 180f / spokes, 0f, 0f);
            Part(wheel, "Rim", Vector3.Transform(new Vector3(0f, radius * MathF.Cos(MathF.PI / spokes), 0f), rimTurn), MeshShape.Box, new Vector3(0.2f, 0.2f, rimLength), Steel, rimTurn);
            var colour = i % 2 == 0 ? SignRed : SignYellow;
            Part(wheel, "Car", Vector3.Transform(new Vector3(0f, radius, 0f), turn), MeshShape.Box, new Vector3(0.9f, 0.7f, 0.7f), colour);
        }
    }

    private static void BlinkingLamp(SceneObject root)
    {
        var head = LampPost(root);
        // On for half a second, off for half a second; the restart frame shows the full light.
        var curve = ValueCurve.FromPairs(CurveBlend.Hold, 0f, 3f, 0.5f, 0f, 1f, 0f);
        AddAnimatedLight(head, curve, defaultIntensity: 3f, new Rgba(1f, 0.75f, 0.2f));
    }

    private static void PulsingLamp(SceneObject root)
    {
        var head = LampPost(root);
        var curve = ValueCurve.FromPairs(CurveBlend.Smooth, 0f, 0.3f, 0.8f, 3f, 1.6f, 0.3f);
        AddAnimatedLight(head, curve, defaultIntensity: 0.3f, new Rgba(0.4f, 0.8f, 1f));
    }

    private static void Beacon(SceneObject root)
    {
        Part(root, "Base", new Vector3(0f, 0.4f, 0f), MeshShape.Cylinder, new Vector3(0.9f, 0.8f, 0.9f), DarkSteel);
        var head = root.CreateChild("Head", new Vector3(0f, 1.1f, 0f));
        head.AddComponent<PointRotation>().speedRot = 240;
        Part(head, "Dome", Vector3.Zero, MeshShape.Sphere, new Vector3(0.7f, 0.6f, 0.7f), BeaconRed.WithAlpha(0.6f));
        var lamp = head.CreateChild("Lamp", new Vector3(0f, 0f, 0.25f));
        var curve = ValueCurve.FromPairs(CurveBlend.Smooth, 0f, 0.5f, 0.25f, 4f, 0.5f, 0.5f);
        AddAnimatedLight(lamp, curve, defaultIntensity: 0.5f, BeaconRed, bulbSize: 0.25f);
    }

    // ---- pieces ---------------------------------------------------------------------------------------

    private static SceneObject LampPost(SceneObject root)
    {
        Part(root, "Pole", new Vector3(0f, 2f, 0f), MeshShape.Cylinder, new Vector3(0.16f, 4f, 0.16f), DarkSteel);
        Part(root, "Arm", new Vector3(0f, 4f, -0.35f), MeshShape.Box, new Vector3(0.1f, 0.1f, 0.8f), DarkSteel);
        return root.CreateChild("Lamp", new Vector3(0f, 3.85f, -0.7f));
    }

    /// <summary>A point light with its curve on <paramref name="at"/>, and a bulb that glows with it.</summary>
    private static void AddAnimatedLight(SceneObject at, ValueCurve curve, float defaultIntensity, Rgba colour, float bulbSize = 0.4f)
    {
        var light = at.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = colour;
        light.Range = 8f;
        light.Intensity = curve.Evaluate(0f);
        var anim = at.AddComponent<LightAnimation>();
        anim.lightIntenseCurve = curve;
        anim.m_LoopAnimation = true;
        anim.m_DefaultIntensity = defaultIntensity;

        var bulb = Part(at, "Bulb", Vector3.Zero, MeshShape.Sphere, new Vector3(bulbSize, bulbSize, bulbSize), colour);
        bulb.Unlit = true;
        bulb.CastShadows = false;
        var glow = bulb.Object.AddComponent<LampGlow>();
        glow.Source = light;
        glow.OnColor = colour;
        glow.OffColor = colour * 0.2f;
        glow.FullIntensity = MaxValue(curve);
    }

    /// <summary>Evenly spaced blades about the rotor's Z axis, in its XY plane.</summary>
    private static void Blades(SceneObject rotor, int count, float length, float width, Rgba colour)
    {
        for (var i = 0; i < count; i++)
        {
            var turn = Transform.FromEuler(0f, 0f, 360f / count * i);
            var centre = Vector3.Transform(new Vector3(0f, length / 2f + 0.2f, 0f), turn);
            Part(rotor, "Blade", centre, MeshShape.Box, new Vector3(width, length, 0.08f), colour, turn);
        }
    }

    private static MeshRenderer Part(SceneObject parent, string name, Vector3 localPosition, MeshShape shape, Vector3 size, Rgba colour, Quaternion? localRotation = null)
    {
        var part = parent.CreateChild(name, localPosition, localRotation ?? Quaternion.Identity);
        var renderer = part.AddComponent<MeshRenderer>().SetShape(shape, size);
        renderer.Color = colour;
        return renderer;
    }

    private static float MaxValue(ValueCurve curve)
    {
        var max = 0f;
        for (var i = 0; i < curve.KeyCount; i++) max = MathF.Max(max, curve[i].Value);
        return max > 0f ? max : 1f;
    }
}
