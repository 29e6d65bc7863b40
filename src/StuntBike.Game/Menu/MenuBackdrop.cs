using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;
using StuntBike.Game.Cameras;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenery;
using StuntBike.Game.State;

namespace StuntBike.Game.Menu;

/// <summary>
/// The live view behind the consent panel and the menu screens: one of the game's levels (the furthest one the
/// player has opened) over the sea, under its own sky, with the chosen bike and its rider standing on the start
/// and a camera that slowly circles them. Only the look is built: the track pieces, their dressing and the
/// decoration, no pickups, volumes or rules. The camera draws first (the lowest depth), so any other view of
/// the scene is drawn over it; the menu switches the whole backdrop off while the garage's studio shows.
/// <para>The circle is paced by unscaled time, so it turns at the same speed whatever the frame rate and
/// whatever the time scale.</para>
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    public const string ObjectName = "Menu Backdrop";

    /// <summary>The level on show, 0-based (-1 when none could be built).</summary>
    public int levelIndex = -1;

    public Camera? camera;
    public Light? sun;
    public SkyMaterial? sky;

    /// <summary>The point the camera circles and looks at (above the bike, a little ahead of it).</summary>
    public Vector3 target;

    public float radius = 11f;
    public float height = 3.4f;
    public float degreesPerSecond = 4f;

    /// <summary>How far to the view's right of the target the camera looks: the bike stands in the left part of the window, beside the menu's middle column.</summary>
    public float sideLook = 5.5f;

    /// <summary>Heading of the camera round the target now, degrees.</summary>
    public float heading;

    /// <summary>Room the camera keeps in front of a track piece or a building between it and the bike.</summary>
    public const float Clearance = 0.5f;

    // How much of the circle's reach the camera has now: pulled in at once where something stands in the way,
    // eased back out once it is past.
    private float _reach = 1f;

    private Rgba _ambientBefore;
    private Rgba _fogBefore;
    private SkyMaterial? _skyBefore;
    private bool _applied;

    /// <summary>
    /// Builds the backdrop of the furthest open level of <paramref name="levels"/> (the nearest one before it
    /// that can be built when it cannot; an unavailable level opens the one after it). Null, with a warning, when no level can be shown.
    /// </summary>
    public static MenuBackdrop? Build(World world, IReadOnlyList<LoadedLevel> levels)
    {
        var open = Math.Clamp(RunPrefs.Of(world).UnlockLevel, 0, Math.Max(0, levels.Count - 1));
        // As on the level list, the open levels run on past a level whose file could not be used.
        while (open < levels.Count - 1 && !levels[open].Available) open++;
        for (var i = open; i >= 0; i--)
        {
            if (i >= levels.Count || levels[i].Data is not { Spawn: not null } data) continue;
            try
            {
                return Build(world, data, i);
            }
            catch (Exception e)
            {
                world.Log.Warning($"The menu's view of level {i + 1} could not be built: {e.Message}");
            }
        }
        world.Log.Warning("No level could be shown behind the menu; it shows over its plain colour.");
        return null;
    }

    private static MenuBackdrop Build(World world, LevelData data, int index)
    {
        var root = new SceneObject(world, ObjectName);
        root.SetActive(false);
        var backdrop = root.AddComponent<MenuBackdrop>();
        backdrop.levelIndex = index;
        backdrop.sky = LevelSky.For(data.Sky?.Trim().ToLowerInvariant());

        var sunObj = root.CreateChild("Sun");
        var light = sunObj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        sunObj.AddComponent<SkySun>();
        backdrop.sun = light;

        var water = root.CreateChild("Water", new Vector3(0f, LevelBuilder.WaterHeight, 150f));
        water.AddComponent<WaterSurface>().Size = new Vector2(2400f, 2400f);

        var track = root.CreateChild("Track");
        for (var i = 0; i < data.Track.Count; i++) TrackPieceBuilder.Build(track, data.Track[i], i);
        TrackDressing.Dress(track, LevelBuilder.WaterHeight);

        var scenery = root.CreateChild("Decoration");
        foreach (var d in data.Decoration)
        {
            var n = Math.Max(1, d.Count ?? 1);
            for (var k = 0; k < n; k++)
            {
                var at = n == 1 ? Point(d.At) : Vector3.Lerp(Point(d.At), Point(d.To), k / (float)(n - 1));
                if (!LevelProps.TryCreate(scenery, d, at)) SceneryFactory.Create(world, d.Kind, at, d.Heading, scenery.Transform);
            }
        }

        // The chosen bike with its rider, standing on the start line facing along the track.
        var start = Point(data.Spawn!.At);
        var facing = Transform.FromEuler(0f, data.Spawn.Heading, 0f);
        var designs = BikeCatalog.LoadDesigns(world);
        var design = BikeCatalog.NearestAvailable(designs, RunPrefs.Of(world).SelectedCar);
        var bike = root.CreateChild("Bike", start, facing);
        var model = bike.CreateChild(design.Name);
        BikeModel.Build(model, design);
        var reach = -design.ModelOffset.Y + BikeModel.RestDrop(design, 0.5f * (design.FrontSpring + design.RearSpring)) + design.WheelRadius;
        model.Transform.LocalPosition = new Vector3(-design.ModelOffset.X, reach, -design.ModelOffset.Z);

        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        backdrop.target = start + forward * 0.5f + Vector3.UnitY * 0.9f;
        // Start behind the rider's left shoulder, looking past the bike along the track.
        backdrop.heading = data.Spawn.Heading + 35f;

        var cameraObj = SceneryFactory.CreateOrbitView(world, backdrop.target, backdrop.radius, pitchDegrees: 15f, headingDegrees: 35f);
        cameraObj.Name = "Menu Backdrop Camera";
        cameraObj.Transform.SetParent(root.Transform, keepWorldPose: true);
        // The view circles by itself at its own pace: clicks on the menu must not turn it.
        if (cameraObj.GetComponent<CameraRotate>() is { } orbit) orbit.Enabled = false;
        var cam = cameraObj.GetComponent<Camera>()!;
        cam.Depth = -10f;
        cam.FieldOfView = 55f;
        backdrop.camera = cam;
        backdrop.Place();

        root.SetActive(true);
        return backdrop;
    }

    protected override void OnEnabled()
    {
        var settings = World.GetService<RenderSettings>();
        if (!_applied)
        {
            _ambientBefore = settings.AmbientColor;
            _fogBefore = settings.FogColor;
            _skyBefore = settings.Sky;
            _applied = true;
        }
        if (sky != null) settings.ApplySky(sky);
        if (sun != null) settings.Sun = sun;
    }

    protected override void OnDisabled() => Restore();

    protected override void OnDestroyed() => Restore();

    private void Restore()
    {
        if (!_applied) return;
        _applied = false;
        var settings = World.GetService<RenderSettings>();
        settings.AmbientColor = _ambientBefore;
        settings.FogColor = _fogBefore;
        settings.Sky = _skyBefore!;
        if (settings.Sun == sun) settings.Sun = null;
    }

    protected override void OnLateFrame()
    {
        var dt = World.Time.UnscaledDeltaTime;
        heading += degreesPerSecond * dt;
        if (heading >= 360f) heading -= 360f;
        Place(dt);
    }

    /// <summary>Puts the camera on its circle at <see cref="heading"/>, bobbing gently, looking at the target.</summary>
    public void Place(float dt = 0f)
    {
        if (camera == null) return;
        var rad = heading * (MathF.PI / 180f);
        var bob = 0.6f * MathF.Sin(rad * 3f);
        var offset = new Vector3(-MathF.Sin(rad) * radius, height + bob, -MathF.Cos(rad) * radius);
        var allowed = 1f;
        var length = offset.Length();
        if (World.Physics != null && PhysicsWorld.Of(World).Raycast(target, offset, length, out var hit))
            allowed = Math.Clamp((hit.Distance - Clearance) / length, 0.2f, 1f);
        _reach = allowed < _reach ? allowed : _reach + (allowed - _reach) * MathF.Min(1f, dt * 1.5f);
        var at = target + offset * _reach;
        var t = camera.Transform;
        t.Position = at;
        var toTarget = target - at;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toTarget));
        t.LookAt(target + right * sideLook);
    }

    private static Vector3 Point(float[]? a) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
}
