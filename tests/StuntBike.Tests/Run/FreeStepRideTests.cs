using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bots;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;
using Xunit.Abstractions;

namespace StuntBike.Tests.Run;

/// <summary>
/// The ride bot's ride of a level is the same to the last bit whether the physics takes its shortcut for steps
/// with nothing near or always the library's full step. Which one runs depends on stale pairs in the broad
/// phase's table, whose slots are placed by a hash seeded anew in every process: a shortcut that rounded
/// differently made the same ride part from process to process (on level 2 after 9 s, on level 4 after 10 s, in the air).
/// </summary>
[Collection("Level rides")]
public sealed class FreeStepRideTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ITestOutputHelper _out;

    public FreeStepRideTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_level_ride_is_the_same_with_and_without_the_free_flight_shortcut()
    {
        // Level 12 (its gaps are jumped) flies long enough for the shortcut to be taken in every process; on level 2
        // a bike on its springs may never be far enough from the deck in the processes whose table keeps stale pairs.
        var (withShortcut, taken) = Ride(11, freeSteps: true);
        var (libraryOnly, none) = Ride(11, freeSteps: false);

        // How many steps take it varies from process to process (stale pairs stay in the table for a while).
        _out.WriteLine($"{taken} of {withShortcut.Count * 2} steps took the shortcut");
        Assert.True(taken > 10, $"the shortcut was taken in only {taken} steps");
        Assert.Equal(0, none);
        Assert.Equal(withShortcut.Count, libraryOnly.Count);
        for (var i = 0; i < withShortcut.Count; i++)
            Assert.True(withShortcut[i] == libraryOnly[i], $"the rides part after frame {i} of {withShortcut.Count}");
    }

    /// <summary>The bits of every body's pose and velocities after each frame of the bot's ride of a level.</summary>
    private (List<ulong> Frames, long FreeSteps) Ride(int level, bool freeSteps)
    {
        var data = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log())[level].Data!;
        var world = GameSetup.CreateWorld(_folder.File($"prefs{level}-{freeSteps}.dat"));
        var physics = PhysicsWorld.Of(world);
        physics.FreeSteps = freeSteps;
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = level;
        prefs.UnlockLevel = level;
        prefs.SelectedCar = data.Bikes is { Count: > 0 } bikes ? bikes.Min() : 0;
        var host = new HeadlessHost(world, AllLevelsRideTests.FrameTime);
        var ride = LevelRide.Start(host);
        var frames = new List<ulong>();
        host.BeforeFrame += _ =>
        {
            var h = 14695981039346656037UL;
            foreach (var b in physics.Bodies)
            {
                var (p, q, v, w) = (b.Position, b.Rotation, b.Velocity, b.AngularVelocity);
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z })
                    h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            frames.Add(h);
        };
        Assert.True(ride.RideToFinish(60f), $"level {level + 1}: the bike stopped at {ride.BikePosition}");
        Assert.Equal(0, ride.Bot.Restarts);
        return (frames, physics.FreeStepCount);
    }

    public void Dispose() => _folder.Dispose();
}
