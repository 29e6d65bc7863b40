/*
 * Tests how bike files become BikeDesign objects, from a single JSON text up to the bikes that
 * ship. TryParse is checked for refusals and defaults, and LoadFolder for list order, damaged
 * entries and a missing list, using files written to a temporary folder. The last two tests carry
 * loaded designs into a track and into the level scene. Position in the list matters throughout,
 * because a bike is known by its slot number.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>Bikes are data: one file per bike, listed in garage order, read by one loader; bad files are named and keep their slot as unavailable.</summary>
public sealed class BikeFileTests
{
    /// <summary>
    /// A small valid bike that leaves many values out. Other tests derive more bikes from it by
    /// replacing "Bike_Plain"; the title "Plain" does not match that text and stays.
    /// </summary>
    private const string Plain = """
        { "name": "Bike_Plain", "title": "Plain", "price": 300, "model": { "style": "dirt", "wheelbase": 1.4 },
          "colours": { "body": "#FF8000" }, "mass": 250, "engine": { "torque": 16, "gears": [20, 12] } }
        """;

    /// <summary>
    /// Each row pairs a text with a fragment that the refusal must contain. The rows with a name
    /// hold one bad setting and leave the rest to defaults, so the message can be tied to that
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid bike JSON")]
    [InlineData("""{ "title": "No name" }""", "no \"name\"")]
    [InlineData("""{ "name": "A", "price": -1 }""", "price")]
    [InlineData("""{ "name": "A", "model": { "style": "chopper" } }""", "model.style")]
    [InlineData("""{ "name": "A", "model": { "wheelbase": 0 } }""", "model.wheelbase")]
    [InlineData("""{ "name": "A", "model": { "offset": [0, 1] } }""", "model.offset")]
    [InlineData("""{ "name": "A", "colours": { "body": "red" } }""", "colours.body")]
    [InlineData("""{ "name": "A", "mass": -20 }""", "mass")]
    [InlineData("""{ "name": "A", "inertia": [1, 0, 1] }""", "inertia")]
    [InlineData("""{ "name": "A", "wheels": { "springTarget": 1.5 } }""", "springTarget")]
    [InlineData("""{ "name": "A", "wheels": { "rearSpring": 0 } }""", "rearSpring")]
    [InlineData("""{ "name": "A", "engine": { "gears": [] } }""", "engine.gears")]
    [InlineData("""{ "name": "A", "engine": { "gears": [12, -3] } }""", "engine.gears")]
    [InlineData("""{ "name": "A", "engine": { "minRpm": 7000, "maxRpm": 6000 } }""", "rpm")]
    [InlineData("""{ "name": "A", "steering": [[0, 20], [0, 10]] }""", "steering")]
    [InlineData("""{ "name": "A", "steering": [[0, 90]] }""", "steering")]
    public void A_bike_that_cannot_be_ridden_is_refused_with_the_problem(string json, string problem)
    {
        Assert.Null(BikeLoader.TryParse(json, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_bike_file_gives_its_values_and_keeps_the_defaults_of_what_it_leaves_out()
    {
        var d = BikeLoader.TryParse(Plain, out var why);
        // The loader's reason serves as the failure message, so a refusal explains itself in the
        // test output.
        Assert.True(d != null, why);
        // Built in code with the two names blank, so the values below are compared with the
        // class's own defaults and not with copied numbers.
        var defaults = new BikeDesign { Name = "", Title = "" };
        Assert.Equal(("Bike_Plain", "Plain", 300, BikeStyle.Dirt), (d.Name, d.Title, d.Price, d.Style));
        Assert.Equal((1.4f, 250f, 16f), (d.Wheelbase, d.Mass, d.EngineTorque));
        Assert.Equal(new[] { 20f, 12f }, d.GearRatio);
        Assert.Equal(1f, d.BodyColour.R, 3);
        // The green part of #FF8000 is hex 80, which is 128 of 255, or about 0.502.
        Assert.Equal(128 / 255f, d.BodyColour.G, 3);
        Assert.Equal((defaults.NormalCoM, defaults.FrontSpring, defaults.FrontBrakePower), (d.NormalCoM, d.FrontSpring, d.FrontBrakePower));
        // Steering left out of the file stays null instead of being filled with a default table.
        Assert.Null(d.SteerKeys);
    }

    [Fact]
    public void A_broken_missing_or_doubled_bike_is_named_in_an_error_and_keeps_its_slot_so_the_others_keep_their_numbers()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.json"), Plain);
        File.WriteAllText(folder.File("b.json"), """{ "name": "Bike_B", "mass": """);
        File.WriteAllText(folder.File("d.json"), Plain.Replace("Bike_Plain", "Bike_D"));
        // Carries the same bike name as a.json; being later in the list, it is the one refused.
        File.WriteAllText(folder.File("e.json"), Plain);
        // Listed out of alphabetical order, with c.json never written, so the result shows that
        // the list decides the order and that an absent file still takes a slot.
        File.WriteAllText(folder.File("bikes.json"), """{ "bikes": ["d.json", "a.json", "b.json", "c.json", "e.json"] }""");
        var log = new Log();

        var bikes = BikeLoader.LoadFolder(folder.Path, log);

        // The number in a placeholder name is the slot counted from 1: b.json is third in the list
        // and becomes Bike_Unavailable3.
        Assert.Equal(new[] { "Bike_D", "Bike_Plain", "Bike_Unavailable3", "Bike_Unavailable4", "Bike_Unavailable5" }, bikes.Select(b => b.Name));
        Assert.Equal(new[] { true, true, false, false, false }, bikes.Select(b => b.Available));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b.json") && e.Message.Contains("not valid bike JSON"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c.json") && e.Message.Contains("does not exist"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("e.json") && e.Message.Contains("taken"));
        // One error for each bad entry and none for the two good ones.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Without_a_readable_list_every_bike_file_of_the_folder_loads_by_name()
    {
        using var folder = new TempFolder();
        // Written second bike first, so the expected order cannot come from the order in which the
        // files were made.
        File.WriteAllText(folder.File("2-second.json"), Plain.Replace("Bike_Plain", "Bike_Second"));
        File.WriteAllText(folder.File("1-first.json"), Plain);
        // The list exists but cannot be parsed; loading falls back to the folder's files, and the
        // list itself must not be taken for a bike.
        File.WriteAllText(folder.File("bikes.json"), "{ broken");
        var log = new Log();

        var bikes = BikeLoader.LoadFolder(folder.Path, log);

        Assert.Equal(new[] { "Bike_Plain", "Bike_Second" }, bikes.Select(b => b.Name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bikes.json"));
    }

    [Fact]
    public void A_new_bike_needs_only_its_file_and_a_line_in_the_list_and_then_rides()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain.json"), Plain);
        File.WriteAllText(folder.File("bikes.json"), """{ "bikes": ["plain.json"] }""");
        var designs = BikeLoader.LoadFolder(folder.Path, new Log());
        using var track = new BikeTrack(designs: designs);
        // Strips the suffix that a spawned copy may carry, leaving the design's name.
        Assert.Equal("Bike_Plain", track.BikeObject.Name.Replace("(Clone)", "").Trim());
        // Half a second without throttle lets the bike settle on its wheels before it is driven.
        track.Seconds(0.5f);
        track.Controls.AddToAxis("Vertical", 1f);
        track.Seconds(3f);
        Assert.True(track.Bike.bikeSpeed > 15f, $"the new bike reached only {track.Bike.bikeSpeed} km/h");
        Assert.False(track.Bike.crashed);
    }

    [Fact]
    public void The_game_ships_six_bikes_from_a_free_one_to_the_dearest_and_the_level_scene_numbers_them_alike()
    {
        var log = new Log();
        var designs = BikeCatalog.LoadDesigns(log);
        // Relies on the log levels being ordered by severity, so warnings, errors and anything
        // above them fail the test.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(designs.Count >= 6, $"only {designs.Count} bikes ship");
        Assert.Equal(0, designs[0].Price);
        // Each price must be strictly higher than the one before; two bikes at the same price
        // fail.
        for (var i = 1; i < designs.Count; i++) Assert.True(designs[i].Price > designs[i - 1].Price, $"bike {i} is not dearer than bike {i - 1}");

        using var folder = new TempFolder();
        // The preferences file goes into the temporary folder, so the test starts without saved
        // state and leaves none behind.
        var world = GameSetup.CreateWorld(folder.File("prefs.dat"));
        world.StartScene(GamePlayScene.BuildIndex);
        var templates = world.FindFirst<GameController>()!.player;
        // Compares names in order, not just as a set: if the scene listed the same bikes
        // differently, an index chosen from one list would pick another bike in the other.
        Assert.Equal(designs.Select(d => d.Name), templates.Select(t => t!.Name));
    }
}
