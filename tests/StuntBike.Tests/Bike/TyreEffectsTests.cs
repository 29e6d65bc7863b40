/*
 * Plays real levels headlessly and watches the visual effects that riding leaves behind. The first
 * test lets the bot ride, while the other two start the scene and hold keys. Effects are
 * short-lived, so peaks are sampled frame by frame and marks are counted right after the slide,
 * before they fade.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Game.Bike;
using StuntBike.Game.Bots;
using StuntBike.Game.Effects;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>Dust where a jump lands, skid marks that fade, ripples where the bike falls in: on real rides.</summary>
public sealed class TyreEffectsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder
    /// for saved state.
    /// </summary>
    private readonly TempFolder _folder = new();

    private (World World, HeadlessHost Host) Level(int level, string file)
    {
        var world = GameSetup.CreateWorld(_folder.File(file));
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        // The level number counts from zero, so 3 is level four. It is also set as the unlocked
        // level, which keeps the two values in agreement.
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = 0;
        return (world, new HeadlessHost(world, 1f / 60f));
    }

    [Fact]
    public void The_jump_of_level_four_lands_in_a_puff_of_dust()
    {
        var (world, host) = Level(3, "jump.dat");
        var ride = LevelRide.Start(host);
        ride.Bot.CruiseKmh = 55f;
        var effects = world.FindFirst<BikeEffects>()!;
        var most = 0;
        var finished = host.RunUntil(() =>
        {
            // The puff is gone again by the finish, so the highest count is kept during the ride;
            // a missing dust system counts as zero.
            most = Math.Max(most, effects.Dust?.ParticleCount ?? 0);
            return world.FindFirst<LevelFail>() is { isComplete: true };
        }, maxFrames: 90 * 60);
        Assert.True(finished);
        Assert.True(most >= 10, $"at most {most} dust particles");
    }

    [Fact]
    public void A_power_slide_leaves_skid_marks_that_fade_away()
    {
        var (world, host) = Level(0, "slide.dat");
        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(2.5f);
        var input = world.Input;
        input.SetKey(Key.W, true);
        host.RunSeconds(3f);
        var effects = world.FindFirst<BikeEffects>()!;
        // Riding straight under throttle must leave no marks, so the ones counted later come from
        // the slide.
        Assert.Equal(0, effects.LiveMarks);

        // Rear brake and steering: the rear tyre slides.
        input.SetKey(Key.X, true);
        input.SetKey(Key.D, true);
        host.RunSeconds(1f);
        input.SetKey(Key.D, false);
        input.SetKey(Key.X, false);
        input.SetKey(Key.W, false);
        var laid = effects.LiveMarks;
        Assert.True(laid >= 3, $"{laid} marks after the slide");

        // All keys are released by now, and the extra half second lets even the youngest mark
        // outlive its time.
        host.RunSeconds(BikeEffects.MarkLife + 0.5f);
        Assert.Equal(0, effects.LiveMarks);
    }

    [Fact]
    public void Riding_off_the_edge_into_the_sea_spreads_ripples_on_the_water()
    {
        var (world, host) = Level(0, "sea.dat");
        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(2.5f);
        world.Input.SetKey(Key.W, true);
        world.Input.SetKey(Key.A, true);
        // The ripples are collected before the fall and inactive ones are included, so a ring that
        // is switched on later is still followed.
        var ripples = world.FindAll<WaterRipples>(includeInactive: true);
        Assert.NotEmpty(ripples);
        var largest = 0f;
        // The return value is not needed: the largest radius seen tells whether the ripple spread,
        // and the failure message reports it.
        host.RunUntil(() =>
        {
            foreach (var r in ripples) largest = MathF.Max(largest, r.Radius);
            return largest > 3f;
        }, maxFrames: 20 * 60);
        world.Input.SetKey(Key.W, false);
        world.Input.SetKey(Key.A, false);
        Assert.True(largest > 3f, $"the largest ripple reached {largest:F1} m");
        var ring = ripples[0];
        Assert.InRange(ring.Transform.Position.Y, -20f, 0f);
    }

    public void Dispose() => _folder.Dispose();
}
