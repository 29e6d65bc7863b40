using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Effects;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Obstacles;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenery;

namespace StuntBike.Game.Level;

/// <summary>
/// Turns a level's data into a level template (the track, the tagged items and volumes, the finish
/// celebration, the decoration) and a spawn point. The template is only copied: the controller copies the
/// chosen one when the scene starts.
/// <para>Placement rules of the files: a track piece's "at" is the middle of the front edge of its riding
/// surface (where the bike rolls on; a ramp rises from there), and heading and pitch turn the piece about that
/// point; an item's "at" is the point on the ground below it (volumes rise from it); the spawn's "at" is the
/// ground under the bike.</para>
/// </summary>
public static class LevelBuilder
{
    /// <summary>Height of the scene's water surface; every level's fall catcher lies under it.</summary>
    public const float WaterHeight = -12f;

    /// <summary>Depth of the fall catcher's top under the water surface.</summary>
    public const float FallCatcherDepth = 3f;

    /// <summary>Height of the fall catcher volume (deep enough that no falling bike passes it within one physics step).</summary>
    public const float FallCatcherHeight = 4f;

    /// <summary>How far above the ground a bike's origin is placed at the spawn point and at a checkpoint.</summary>
    public const float SpawnLift = 0.5f;

    public const string CoinTag = "Coin";
    public const string CheckpointTag = "Checkpoint";
    public const string SpeedPadTag = "SpeedPad";
    public const string FuelStationTag = "FuelStation";

    private static readonly Rgba CurbRed = new(0.86f, 0.18f, 0.16f);
    private static readonly Rgba CurbWhite = new(0.94f, 0.94f, 0.92f);
    private static readonly Rgba KickerYellow = new(1f, 0.82f, 0.1f);
    private static readonly Rgba CoinGold = new(1f, 0.8f, 0.15f);
    private static readonly Rgba PadCyan = new(0.1f, 0.85f, 1f);
    private static readonly Rgba GunGreen = new(0.3f, 0.55f, 0.25f);
    private static readonly Rgba FuelRed = new(0.85f, 0.1f, 0.1f);
    private static readonly Rgba GatePost = new(0.2f, 0.22f, 0.26f);

    /// <summary>Room around a gate's banner and posts the follow camera keeps (more than its near clip distance).</summary>
    private const float CameraRoom = 0.8f;
    private static readonly Rgba CheckBlue = new(0.2f, 0.55f, 1f);

    /// <summary>How much of their colour coins show by themselves: gold at a glance even under a night sky.</summary>
    public const float CoinGlow = 0.85f;

    /// <summary>How much of their colour pickups show by themselves.</summary>
    public const float PickupGlow = 0.6f;

    /// <summary>How much of their colour the moving and standing hazards show by themselves.</summary>
    public const float HazardGlow = 0.4f;

    /// <summary>The piece kinds of the files; null for an unknown name.</summary>

    /// <summary>Builds the template of level <paramref name="index"/> and its spawn point (an object of the scene under <paramref name="spawnParent"/>).</summary>
    public static (SceneObject Template, SceneObject SpawnPoint) Build(World world, LoadedLevel level, int index, LevelSceneParts parts, Transform? spawnParent)
    {
        var data = level.Data ?? throw new ArgumentException($"Level file '{level.File}' is unavailable: {string.Join(" ", level.Problems)}", nameof(level));
        var root = world.CreateTemplate($"Level {index + 1}");
        var info = root.AddComponent<LevelInfo>();
        info.index = index;
        info.levelName = data.Name;
        info.sourceFile = Path.GetFileName(level.File);
        info.timeBudget = data.TimeBudget ?? 0f;
        info.sky = data.Sky?.Trim().ToLowerInvariant() ?? "day";
        info.rewards = data.Rewards;
        info.data = data;
        info.medalTimes = TimeTrial.MedalTimes.For(data);
        info.contentHash = TimeTrial.LevelHash.Of(data);
        PlaceOrbitView(info, data);

        var track = root.CreateChild("Track");
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < data.Track.Count; i++)
        {
            var obj = TrackPieceBuilder.Build(track, data.Track[i], i);
            var p = obj.Transform.LocalPosition;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        TrackDressing.Dress(track, WaterHeight);

        var items = root.CreateChild("Items");
        foreach (var item in data.Items)
        {
            var kind = LevelLoader.ParseItemKind(item.Kind)!.Value;
            foreach (var obj in BuildItem(world, items, item, kind))
                RunRuleParts.AttachToLevelObject(obj, kind, item, parts);
        }

        // Whatever falls off the track ends in the water: one deadly volume over the whole level. Its top lies
        // under the surface, so the bike (held where it is a moment after it enters) stops under water instead
        // of standing on it, and a reset there lifts it no higher than the surface.
        var catcher = root.CreateChild("Fall Catcher");
        catcher.Tag = "LevelFail";
        var span = max - min + new Vector3(160f, 0f, 160f);
        var catcherY = WaterHeight - FallCatcherDepth - FallCatcherHeight * 0.5f;
        catcher.Transform.LocalPosition = new Vector3((min.X + max.X) * 0.5f, catcherY, (min.Z + max.Z) * 0.5f);
        LevelColliders.TriggerBox(catcher, new Vector3(span.X, FallCatcherHeight, span.Z));

        var scenery = root.CreateChild("Decoration");
        foreach (var d in data.Decoration)
        {
            var n = Math.Max(1, d.Count ?? 1);
            for (var k = 0; k < n; k++)
            {
                var at = n == 1 ? V(d.At) : Vector3.Lerp(V(d.At), V(d.To), k / (float)(n - 1));
                if (!LevelProps.TryCreate(scenery, d, at)) SceneryFactory.Create(world, d.Kind, at, d.Heading, scenery.Transform);
            }
        }

        var spawnPose = Transform.FromEuler(0f, data.Spawn!.Heading, 0f);
        var spawnAt = V(data.Spawn.At) + new Vector3(0f, SpawnLift, 0f);
        var start = root.CreateChild("Free Ride Start", spawnAt, spawnPose);
        var rider = root.AddComponent<FreeModeRider>();
        rider.start = start;

        var spawn = new SceneObject(world, $"Spawn Point {index + 1}");
        if (spawnParent != null) spawn.Transform.SetParent(spawnParent, keepWorldPose: false);
        spawn.Transform.SetPose(spawnAt, spawnPose);
        return (root, spawn);
    }

    // ---- items ----------------------------------------------------------------------------------

    private static IEnumerable<SceneObject> BuildItem(World world, SceneObject parent, LevelItem item, LevelItemKind kind)
    {
        var at = V(item.At);
        var heading = Transform.FromEuler(0f, item.Heading ?? 0f, 0f);
        switch (kind)
        {
            case LevelItemKind.Coin:
                yield return Coin(parent, at);
                break;
            case LevelItemKind.CoinLine:
                var to = V(item.To);
                var n = item.Count!.Value;
                for (var i = 0; i < n; i++) yield return Coin(parent, n == 1 ? at : Vector3.Lerp(at, to, i / (float)(n - 1)));
                break;
            case LevelItemKind.Checkpoint:
                // The checkpoint marker takes the gate's own pose, so the gate stands on its spawn spot: on the
                // road like the level's spawn point, facing along the track, with its volume rising above it.
                yield return Gate(parent, "Checkpoint", CheckpointTag, at, heading, Size(item, 8f, 4.5f, 1.5f), CheckBlue, checkered: false, pivotHeight: SpawnLift);
                break;
            case LevelItemKind.Finish:
                var finish = Gate(parent, "Finish", "LevelComplete", at, heading, Size(item, 8f, 4.5f, 2f), CurbWhite, checkered: true);
                Celebration(parent, at, heading);
                yield return finish;
                break;
            case LevelItemKind.SpeedPad:
            {
                var size = Size(item, 3f, 1.5f, 4f);
                var pad = parent.CreateChild("Speed Pad", at + new Vector3(0f, size.Y * 0.5f, 0f), heading);
                pad.Tag = SpeedPadTag;
                LevelColliders.TriggerBox(pad, size);
                var plate = pad.CreateChild("Plate", new Vector3(0f, -size.Y * 0.5f + 0.04f, 0f));
                var r = plate.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X, 0.06f, size.Z));
                r.Color = PadCyan;
                r.Unlit = true;
                for (var c = 0; c < 3; c++)
                {
                    var chevron = pad.CreateChild("Arrow", new Vector3(0f, -size.Y * 0.5f + 0.09f, -size.Z * 0.3f + c * size.Z * 0.3f));
                    var cr = chevron.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X * 0.5f, 0.04f, 0.35f));
                    cr.Color = CurbWhite;
                    cr.Unlit = true;
                }
                yield return pad;
                break;
            }
            case LevelItemKind.Gun:
            {
                var gun = Pickup(parent, "Gun Pickup", "bullets", at, heading, 1f, new Vector3(1.6f, 1.6f, 1.6f), new Vector3(0.5f, 0.35f, 1.2f), GunGreen);
                var barrel = gun.CreateChild("Barrel", new Vector3(0f, 0.1f, 0.8f), Transform.FromEuler(90f, 0f, 0f));
                var br = barrel.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(0.16f, 0.8f, 0.16f));
                br.Color = GatePost;
                br.Emission = PickupGlow;
                yield return gun;
                break;
            }
            case LevelItemKind.Fuel:
            {
                var can = Pickup(parent, "Fuel Pickup", "oil", at, heading, 0.9f, new Vector3(1.6f, 1.8f, 1.6f), new Vector3(0.8f, 1.1f, 0.45f), FuelRed);
                var cap = can.CreateChild("Cap", new Vector3(0.2f, 0.65f, 0f));
                var cr = cap.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(0.2f, 0.2f, 0.2f));
                cr.Color = KickerYellow;
                cr.Emission = PickupGlow;
                yield return can;
                break;
            }
            case LevelItemKind.FuelStation:
            {
                // A drive-through volume with a pump standing at its right edge, long enough to stop in.
                var size = Size(item, 8f, 4f, 8f);
                var station = parent.CreateChild("Fuel Station", at + new Vector3(0f, size.Y * 0.5f, 0f), heading);
                station.Tag = FuelStationTag;
                LevelColliders.TriggerBox(station, size);
                var pump = station.CreateChild("Pump", new Vector3(size.X * 0.5f + 0.8f, -size.Y * 0.5f + 1f, 0f));
                pump.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.9f, 2f, 0.7f)).Color = FuelRed;
                var display = pump.CreateChild("Display", new Vector3(-0.46f, 0.45f, 0f));
                var d = display.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.04f, 0.5f, 0.5f));
                d.Color = KickerYellow;
                d.Unlit = true;
                var roof = station.CreateChild("Canopy", new Vector3(0f, size.Y * 0.5f + 0.15f, 0f));
                roof.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X + 2.4f, 0.3f, size.Z + 1f)).Color = CurbWhite;
                yield return station;
                break;
            }
            case LevelItemKind.Hurdle:
            {
                var size = Size(item, 3f, 1f, 0.5f);
                var hurdle = parent.CreateChild("Hurdle", at + new Vector3(0f, size.Y * 0.5f, 0f), heading);
                hurdle.Tag = "hurdel";
                LevelColliders.SolidBox(hurdle, size);
                var hr = hurdle.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, size);
                hr.Color = CurbWhite;
                hr.Emission = HazardGlow;
                var stripes = Math.Max(1, (int)(size.X / 0.6f));
                for (var s = 0; s < stripes; s += 2)
                {
                    var stripe = hurdle.CreateChild("Stripe", new Vector3(-size.X * 0.5f + (s + 0.5f) * size.X / stripes, 0f, 0f));
                    var sr = stripe.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X / stripes, size.Y * 1.01f, size.Z * 1.02f));
                    sr.Color = CurbRed;
                    sr.Emission = HazardGlow;
                }
                yield return hurdle;
                break;
            }
            case LevelItemKind.Sweeper:
                yield return SweeperArm(parent, item, at);
                break;
            default:
            {
                // The tagged volumes: invisible boxes rising from the ground point.
                var (name, tag, defaults) = kind switch
                {
                    LevelItemKind.Deadly => ("Deadly Volume", "LevelFail", new Vector3(20f, 3f, 20f)),
                    LevelItemKind.End => ("Stopper End", "end", new Vector3(8f, 4f, 2f)),
                    LevelItemKind.Stop => ("Stopper Finish", "Finish", new Vector3(8f, 4f, 2f)),
                    _ => ("Gun Removal", "HideGun", new Vector3(8f, 4f, 2f)),
                };
                var size = Size(item, defaults.X, defaults.Y, defaults.Z);
                var volume = parent.CreateChild(name, at + new Vector3(0f, size.Y * 0.5f, 0f), heading);
                volume.Tag = tag;
                LevelColliders.TriggerBox(volume, size);
                yield return volume;
                break;
            }
        }
    }

    /// <summary>
    /// A post at the item's point with a bar turning about it at wheel height. Its heading points the bar at the
    /// start; a sweeper placed beside the road ("side") sweeps across the road's middle.
    /// </summary>
    private static SceneObject SweeperArm(SceneObject parent, LevelItem item, Vector3 at)
    {
        var size = item.Size != null ? V(item.Size) : new Vector3(0.3f, 0.6f, MathF.Max(4.5f, MathF.Abs(item.Side ?? 0f) + 4.5f));
        var h = (item.Heading ?? 0f) * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
        var road = at - right * (item.Side ?? 0f);
        var post = parent.CreateChild("Sweeper Post", at + new Vector3(0f, (size.Y + 0.4f) * 0.5f, 0f));
        LevelColliders.SolidBox(post, new Vector3(0.5f, size.Y + 0.4f, 0.5f));
        post.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.5f, size.Y + 0.4f, 0.5f)).Color = GatePost;
        var arm = parent.CreateChild("Sweeper", at + new Vector3(0f, size.Y, 0f), Transform.FromEuler(0f, item.Heading ?? 0f, 0f));
        arm.Tag = "hurdel";
        var body = arm.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 500f;
        body.UseGravity = false;
        var bar = arm.AddComponent<BoxCollider>();
        bar.Size = new Vector3(size.X, size.X, size.Z);
        bar.Center = new Vector3(0f, 0f, size.Z * 0.5f);
        var stripes = Math.Max(2, (int)(size.Z / 0.8f));
        for (var s = 0; s < stripes; s++)
        {
            var part = arm.CreateChild("Bar", new Vector3(0f, 0f, (s + 0.5f) * size.Z / stripes));
            var pr = part.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X, size.X, size.Z / stripes));
            pr.Color = s % 2 == 0 ? CurbRed : KickerYellow;
            pr.Emission = HazardGlow;
        }
        var sweeper = arm.AddComponent<Sweeper>();
        sweeper.period = item.Period ?? 4f;
        sweeper.phase = item.Phase ?? 0f;
        sweeper.reach = size.Z;
        sweeper.roadPoint = road + new Vector3(0f, size.Y, 0f);
        return arm;
    }

    private static SceneObject Coin(SceneObject parent, Vector3 ground)
    {
        var coin = parent.CreateChild("Coin", ground + new Vector3(0f, 1f, 0f));
        coin.Tag = CoinTag;
        LevelColliders.TriggerBox(coin, new Vector3(1.2f, 1.2f, 1.2f));
        // A disc standing across the track, facing the rider.
        var disc = coin.CreateChild("Disc", Vector3.Zero, Transform.FromEuler(90f, 0f, 0f));
        var r = disc.AddComponent<MeshRenderer>().SetShape(MeshShape.Cylinder, new Vector3(0.8f, 0.12f, 0.8f));
        r.Color = CoinGold;
        r.Specular = 0.9f;
        r.Emission = CoinGlow;
        return coin;
    }

    /// <summary>
    /// A gate over the road: a trigger volume of <paramref name="size"/> standing on <paramref name="ground"/>, two
    /// posts and a banner. The object's origin lies <paramref name="pivotHeight"/> above the ground (the volume's
    /// middle when not given).
    /// </summary>
    /// <summary>
    /// A pickup hovering <paramref name="lift"/> above the road: a trigger <paramref name="volume"/> carrying the
    /// tag the bike's fail handler reacts to, around a coloured box body. Its details are added by the caller.
    /// </summary>
    private static SceneObject Pickup(SceneObject parent, string name, string tag, Vector3 ground, Quaternion heading, float lift, Vector3 volume, Vector3 body, Rgba color)
    {
        var pickup = parent.CreateChild(name, ground + new Vector3(0f, lift, 0f), heading);
        pickup.Tag = tag;
        LevelColliders.TriggerBox(pickup, volume);
        var r = pickup.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, body);
        r.Color = color;
        r.Emission = PickupGlow;
        return pickup;
    }

    private static SceneObject Gate(SceneObject parent, string name, string tag, Vector3 ground, Quaternion heading, Vector3 size, Rgba banner, bool checkered, float? pivotHeight = null)
    {
        var pivot = pivotHeight ?? size.Y * 0.5f;
        var mid = size.Y * 0.5f - pivot;
        var gate = parent.CreateChild(name, ground + new Vector3(0f, pivot, 0f), heading);
        gate.Tag = tag;
        LevelColliders.TriggerBox(gate, size, new Vector3(0f, mid, 0f));
        for (var side = -1; side <= 1; side += 2)
        {
            var post = gate.CreateChild("Post", new Vector3(side * (size.X * 0.5f + 0.25f), mid, 0f));
            post.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(0.35f, size.Y, 0.35f)).Color = GatePost;
            post.AddComponent<CameraBlocker>().Size = new Vector3(0.35f, size.Y, 0.35f) + new Vector3(CameraRoom);
        }
        var top = gate.CreateChild("Banner", new Vector3(0f, mid + size.Y * 0.5f - 0.4f, 0f));
        // The follow camera keeps out of the banner and posts (the bike rides under and past them).
        top.AddComponent<CameraBlocker>().Size = new Vector3(size.X + 0.8f, 0.8f, 0.2f) + new Vector3(CameraRoom);
        if (!checkered)
        {
            var r = top.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X + 0.8f, 0.8f, 0.2f));
            r.Color = banner;
            r.Unlit = true;
            return gate;
        }
        // A white bar with the dark squares laid on its front and back: two renderers and few triangles.
        var bar = top.CreateChild("Square");
        var white = bar.AddComponent<MeshRenderer>().SetShape(MeshShape.Box, new Vector3(size.X + 0.8f, 0.8f, 0.2f));
        white.Color = Rgba.White;
        white.Unlit = true;
        var checks = bar.CreateChild("Checks").AddComponent<MeshRenderer>();
        checks.Shape = MeshShape.Custom;
        checks.Mesh = Checks(size.X + 0.8f);
        checks.Size = Vector3.One;
        checks.Color = new Rgba(0.05f, 0.05f, 0.06f);
        checks.Unlit = true;
        return gate;
    }

    /// <summary>The dark squares of a checkered banner this wide (12 columns, 2 rows), as flat squares just off its front and back.</summary>
    private static Mesh Checks(float width)
    {
        const int columns = 12;
        const float face = 0.1f + 0.004f;
        var w = width / columns;
        var v = new List<Vector3>();
        var idx = new List<int>();
        for (var row = 0; row < 2; row++)
            for (var c = 0; c < columns; c++)
            {
                if ((row + c) % 2 == 0) continue;
                float x0 = -width * 0.5f + c * w, x1 = x0 + w, y0 = (row - 1) * 0.4f, y1 = y0 + 0.4f;
                foreach (var z in new[] { face, -face })
                {
                    var first = v.Count;
                    v.Add(new Vector3(x0, y0, z));
                    v.Add(new Vector3(x1, y0, z));
                    v.Add(new Vector3(x1, y1, z));
                    v.Add(new Vector3(x0, y1, z));
                    // Wound to face away from the bar on each side.
                    if (z > 0f) idx.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
                    else idx.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
                }
            }
        return new Mesh(v.ToArray(), null, idx.ToArray(), "checks");
    }

    /// <summary>The finish celebration (tag "FP"): its first child is the effect switched on at the finish.</summary>
    private static void Celebration(SceneObject parent, Vector3 ground, Quaternion heading)
    {
        var fp = parent.CreateChild("Finish Celebration", ground + new Vector3(0f, 4.5f, 0f), heading);
        fp.Tag = "FP";
        var confetti = fp.CreateChild("Confetti", Vector3.Zero, Transform.FromEuler(-90f, 0f, 0f));
        confetti.SetActive(false);
        ParticlePresets.FinishConfetti.AddTo(confetti);
    }

    /// <summary>The level's own orbit view, or one around its finish gate (or its start when it has none).</summary>
    private static void PlaceOrbitView(LevelInfo info, LevelData data)
    {
        var view = data.OrbitView;
        Vector3 target;
        if (view?.At is { Length: 3 }) target = V(view.At);
        else
        {
            var finish = data.Items.Find(i => string.Equals(i.Kind, "finish", StringComparison.OrdinalIgnoreCase));
            target = (finish != null ? V(finish.At) : V(data.Spawn?.At)) + new Vector3(0f, 1.5f, 0f);
        }
        info.orbitTarget = target;
        if (view == null) return;
        if (view.Distance > 0f && float.IsFinite(view.Distance)) info.orbitDistance = view.Distance;
        info.orbitPitch = view.Pitch;
        info.orbitHeading = view.Heading;
    }

    private static Vector3 Size(LevelItem item, float w, float h, float l) => item.Size != null ? V(item.Size) : new Vector3(w, h, l);

    private static Vector3 V(float[]? a) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
}
