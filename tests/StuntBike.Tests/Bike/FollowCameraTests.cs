using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Physics;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>The follow camera on real rides: out of the gates' banners and posts, swung to the side in the air, at the player's distance.</summary>
public sealed class FollowCameraTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private (World World, HeadlessHost Host, SavedState Prefs) Level(int level, string file = "prefs.dat")
    {
        var world = GameSetup.CreateWorld(_folder.File(file));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = 0;
        return (world, new HeadlessHost(world, 1f / 60f), prefs);
    }

    /// <summary>How deep a point lies inside a gate part's box widened by the camera's near clip distance (negative: outside).</summary>
    private static float Inside(MeshRenderer part, Vector3 point, float near)
    {
        // A gate taken and put away (a checkpoint passed) is no longer there to run into.
        if (!part.Object.ActiveInHierarchy) return float.NegativeInfinity;
        Matrix4x4.Invert(part.Transform.LocalToWorld, out var toLocal);
        var p = Vector3.Abs(Vector3.Transform(point, toLocal));
        var half = part.Size * 0.5f + new Vector3(near);
        return MathF.Min(half.X - p.X, MathF.Min(half.Y - p.Y, half.Z - p.Z));
    }

    [Theory]
    [InlineData(0, 40f, 1f)]
    [InlineData(3, 55f, 1f)]
    [InlineData(0, 40f, 1.35f)]   // the far setting rides high enough to meet the banners
    [InlineData(1, 40f, 1.35f)]
    [InlineData(2, 40f, 1.35f)]
    [InlineData(3, 55f, 1.35f)]
    [InlineData(4, 40f, 1.35f)]
    [InlineData(5, 40f, 1.35f)]
    public void Riding_a_level_to_the_end_the_view_never_enters_a_gate_and_swings_aside_in_the_jumps(int level, float kmh, float distance)
    {
        var (world, host, prefs) = Level(level, $"ride{level}.dat");
        prefs.CameraFollow = distance;
        var ride = LevelRide.Start(host);
        ride.Bot.CruiseKmh = kmh;
        var follow = world.FindFirst<BikeCamera>()!;
        var cam = follow.RearViewCamera!;
        var gateParts = world.FindAll<MeshRenderer>()
            .Where(r => r.Object.Name is "Post" or "Square" || r.Object.Name == "Banner")
            .ToList();
        Assert.NotEmpty(gateParts);

        var deepest = float.NegativeInfinity;
        var worstAt = Vector3.Zero;
        var maxSwing = 0f;
        var frames = 0;
        var finished = host.RunUntil(() =>
        {
            frames++;
            var pos = cam.Transform.Position;
            foreach (var part in gateParts)
            {
                var d = Inside(part, pos, cam.NearClip);
                if (d > deepest)
                {
                    deepest = d;
                    worstAt = pos;
                }
            }
            maxSwing = MathF.Max(maxSwing, follow.Swing);
            return world.FindFirst<LevelFail>() is { isComplete: true };
        }, maxFrames: 90 * 60);
        Assert.True(finished, $"the bike stopped at {ride.BikePosition}");
        // The rider rides on through the finish: the camera follows under the banner.
        world.Input.SetKey(Key.W, true);
        host.RunUntil(() =>
        {
            foreach (var part in gateParts)
                deepest = MathF.Max(deepest, Inside(part, cam.Transform.Position, cam.NearClip));
            return false;
        }, maxFrames: 300);
        world.Input.SetKey(Key.W, false);

        Assert.True(deepest < 0f, $"the view came {deepest:F2} m into a gate part at {worstAt}");
        if (level == 3) Assert.True(maxSwing > 0.5f, $"the view swung only {maxSwing:F2} in the jump");
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    /// <summary>A bike-sized box resting on a deck at the origin, heading +z, with the follow camera on it.</summary>
    private static (PhysicsRig Rig, BikeCamera Follow, Camera View) Follow()
    {
        var rig = new PhysicsRig(1f / 60f);
        rig.Ground(top: 0f, size: 60f, name: "Deck");
        var bike = rig.Box(new Vector3(0f, 0.6f, 0f), new Vector3(0.4f, 1f, 1.8f), 150f, "Bike");
        bike.IsKinematic = true;
        var rigObj = new SceneObject(rig.World, "Camera Rig");
        var view = rigObj.AddComponent<Camera>();
        var follow = rigObj.AddComponent<BikeCamera>();
        follow.RearViewCamera = view;
        follow.Target = bike.Transform;
        return (rig, follow, view);
    }

    [Fact]
    public void A_banner_or_a_wall_between_the_bike_and_the_view_pulls_the_view_in_front_of_it()
    {
        // Unobstructed the view rests 5.5 m behind and 2.7 m above the bike.
        var (open, openFollow, openView) = Follow();
        open.Run(0.5f);
        Assert.False(openFollow.Obstructed);
        Assert.InRange(openView.Transform.Position.Z, -5.6f, -5.4f);

        // A banner 3 m behind the bike at the view's height (not solid to the bike: a camera blocker).
        var (gate, gateFollow, gateView) = Follow();
        var banner = new SceneObject(gate.World, "Banner");
        banner.Transform.Position = new Vector3(0f, 2.9f, -3f);
        var blocker = banner.AddComponent<CameraBlocker>();
        blocker.Size = new Vector3(9f, 0.8f, 0.3f);
        gate.Run(0.5f);
        Assert.True(gateFollow.Obstructed);
        var z = gateView.Transform.Position.Z;
        Assert.True(z > -3f + 0.15f + gateView.NearClip, $"the view is at z = {z}, in or behind the banner at -3");

        // A solid wall of the track behind the bike.
        var (wall, wallFollow, wallView) = Follow();
        var w = new SceneObject(wall.World, "Wall");
        w.Transform.Position = new Vector3(0f, 2f, -4f);
        w.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        wall.Run(0.5f);
        Assert.True(wallFollow.Obstructed);
        Assert.True(wallView.Transform.Position.Z > -4f + 0.25f + wallView.NearClip, $"the view is at z = {wallView.Transform.Position.Z}");
    }

    [Fact]
    public void The_camera_key_steps_the_distance_and_the_next_level_keeps_it()
    {
        var (world, host, prefs) = Level(0);
        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(2.5f);
        var follow = world.FindFirst<BikeCamera>()!;
        float Behind() => Vector3.Distance(follow.RearViewCamera!.Transform.Position, follow.Target!.Position);
        var usual = Behind();

        void Tap()
        {
            world.Input.SetKey(Key.K, true);
            host.Frame();
            world.Input.SetKey(Key.K, false);
            host.Frame();
        }
        Tap();
        host.RunSeconds(2f);
        Assert.Equal(1.35f, prefs.CameraFollow);
        Assert.InRange(Behind(), usual * 1.25f, usual * 1.45f);
        Tap();
        host.RunSeconds(2f);
        Assert.Equal(0.75f, prefs.CameraFollow);
        Assert.InRange(Behind(), usual * 0.65f, usual * 0.85f);

        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(2.5f);
        follow = world.FindFirst<BikeCamera>()!;
        Assert.InRange(Behind(), usual * 0.65f, usual * 0.85f);
    }

    public void Dispose() => _folder.Dispose();
}
