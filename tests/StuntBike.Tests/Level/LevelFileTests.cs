/*
 * Checks level files on their whole way from JSON text to a playable scene. LevelLoader turns text
 * or a folder into data plus a report of problems, LoadedLevel pairs that data with its file name,
 * and LevelBuilder or GamePlayScene makes objects from it. The tests feed each stage with small
 * levels written inline, with a temporary folder of good and bad files, and with the game's own
 * level folder. Where a whole game world is started, the saved mode and level index go into its
 * store before the scene starts.
 */
using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Level;

public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// Holds the saved stores of the worlds started by GameSetupForLevels. xUnit makes a new
    /// instance of the class for each test case, so no case sees the stores of another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The good level of these tests. "Test" may stand only in its name: the folder test swaps that
    /// word by a plain text replace to get a second title.
    /// </summary>
    private const string Sound = """
        { "name": "Test", "spawn": { "at": [0, 0, 2] },
          "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 40] } ],
          "items": [ { "kind": "coin", "at": [0, 0, 10] }, { "kind": "finish", "at": [0, 0, 30] } ] }
        """;

    /// <summary>
    /// Each case pairs a level text with a fragment its report must contain, so the wording around
    /// the fragment is free but the piece numbers and figures in it are not. The numbers follow
    /// from the text: a 20 m platform from z 0 ends at z 20, so a next piece at z 21 leaves "gap of
    /// 1 m", and one at height 1 starts "1 m above" it. Pieces and items are counted from 0 in
    /// these messages.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid level JSON")]
    [InlineData("""{ "spawn": { "at": [0, 0] }, "track": [], "items": [] }""", "spawn.at")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [], "items": [] }""", "track")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "loop", "at": [0, 0, 0] } ], "items": [] }""", "unknown kind \"loop\"")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "ramp", "at": [0, 0, 0], "size": [4, -1, 8] } ], "items": [] }""", "size")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [] }""", "no \"finish\"")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] }, { "kind": "coinLine", "at": [0, 0, 1] } ] }""", "coinLine")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] }, { "kind": "trampoline", "at": [0, 0, 1] } ] }""", "unknown kind \"trampoline\"")]
    [InlineData("""{ "spawn": { "at": [0, 0, 0] }, "timeBudget": -5, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "timeBudget")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "szie": [8, 1, 9] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "szie")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 20] }, { "kind": "platform", "at": [0, 1, 20], "size": [8, 1, 20] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "track piece 1 (platform): it starts 1 m above the end of track piece 0 (platform)")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 20] }, { "kind": "platform", "at": [0, 0, 21], "size": [8, 1, 20] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "gap of 1 m after track piece 0")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 20] }, { "kind": "banked", "size": [8, 1, 20], "roll": 12 } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "at its right edge (a step)")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 20] }, { "kind": "platform", "heading": 10 } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "turns 10° away")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "bend", "at": [0, 0, 0], "radius": 3, "turn": 90 } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "track piece 0 (bend): \"radius\" 3 must lie between 5")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "drawbridge", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "track piece 0 (drawbridge): a moving piece needs a \"period\"")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "seesaw", "at": [0, 0, 0], "heading": 30, "period": 5 } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "a seesaw must point along an axis")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "on": 3, "along": 2 } ] }""", "item 0 (finish): \"on\" 3 names no riding piece")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 20] } ], "items": [ { "kind": "finish", "on": 0, "along": 25 } ] }""", "\"along\" 25 is off piece 0, which is 20 m long")]
    [InlineData("""{ "name": "T", "sky": "dusk", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ] }""", "\"sky\" is \"dusk\"")]
    [InlineData("""{ "name": "T", "spawn": { "at": [0, 0, 0] }, "track": [ { "kind": "platform", "at": [0, 0, 0] } ], "items": [ { "kind": "finish", "at": [0, 0, 9] } ], "decoration": [ { "kind": "volcano", "at": [0, 0, 0] } ] }""", "decoration 0 has an unknown kind \"volcano\"")]
    public void A_level_that_cannot_be_played_is_refused_with_the_problem(string json, string problem)
    {
        // A refusal has two halves: no data comes back, and the out text says why. Checking only
        // for null would let a level be refused for the wrong reason.
        Assert.Null(LevelLoader.TryParse(json, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_missing_or_broken_file_is_named_in_an_error_and_the_sound_levels_still_load()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.json"), Sound);
        // The text breaks off inside the track array, so it fails as JSON before any rule about
        // levels can apply.
        File.WriteAllText(folder.File("b.json"), """{ "spawn": { "at": [0, 0, 0] }, "track": [ """);
        // The same sound level under another title, so the last slot can be told from the first.
        File.WriteAllText(folder.File("d.json"), Sound.Replace("Test", "Fourth"));
        // Lists c.json, which is never written: this is the missing file, while b.json is the
        // broken one.
        File.WriteAllText(folder.File("levels.json"), """{ "levels": ["a.json", "b.json", "c.json", "d.json"] }""");
        var log = new Log();

        var levels = LevelLoader.LoadFolder(folder.Path, log);

        // Every listed file keeps its slot, so "CurrentLevel" 3 still names the fourth file.
        Assert.Equal(new[] { "Test", "b", "c", "Fourth" }, levels.Select(l => l.Title));
        // The two bad files stay in the list as unavailable entries, titled by their file name
        // without the extension because no name could be read from them.
        Assert.Equal(new[] { true, false, false, true }, levels.Select(l => l.Available));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b.json") && e.Message.Contains("not valid level JSON"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c.json") && e.Message.Contains("does not exist"));
        // One such error for each bad file. A third would mean that a sound level was reported or
        // a bad one reported twice.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("unavailable")));
    }

    [Fact]
    public void Every_level_file_of_the_game_passes_the_checker()
    {
        var log = new Log();
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, log);
        // All errors are gathered first, so one failing run prints the complete list of problems
        // and not just the first.
        var reports = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(reports.Count == 0, string.Join(Environment.NewLine, reports));
        // An empty list would pass this check and the one before it; the number of levels is held
        // by the test of the twenty levels.
        Assert.All(levels, l => Assert.True(l.Available, l.File));
    }

    [Fact]
    public void Twenty_levels_pay_more_the_further_they_are_in_every_mode_and_the_later_ones_are_long_and_dark()
    {
        // Data is taken as present for every level, so a refused file shows up here as a null
        // reference further down. The test that runs the checker gives the readable report.
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log()).Select(l => l.Data!).ToList();
        Assert.Equal(20, levels.Count);
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct().Count());
        // Starts at 1 because each level is compared with the one before it. The comparison is
        // strict, so two neighbours with equal pay fail in any of the three modes.
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Rewards!.Career > levels[i - 1].Rewards!.Career, levels[i].Name);
            Assert.True(levels[i].Rewards!.Training > levels[i - 1].Rewards!.Training, levels[i].Name);
            Assert.True(levels[i].Rewards!.TimeTrial > levels[i - 1].Rewards!.TimeTrial, levels[i].Name);
        }
        // Indices above 11 show the night sky (the level list's rule): their files are night levels too.
        Assert.All(levels.Skip(12), l => Assert.Equal("night", l.Sky));
        // With the first twelve levels, indices 0 to 11, it is enough that day and evening each
        // occur once; no order among them is asked for.
        Assert.Contains(levels.Take(12), l => l.Sky == "day");
        Assert.Contains(levels.Take(12), l => l.Sky == "evening");
        // The moving pieces all appear somewhere.
        var kinds = levels.SelectMany(l => l.Track).Select(p => p.Kind).ToHashSet();
        // The first set is the one that must be contained, so the levels may use further kinds
        // without breaking this.
        Assert.Superset(new HashSet<string> { "movingPlatform", "drawbridge", "seesaw", "plank", "bend" }, kinds);
        // A sweeper is listed among the items and not the track, so the set of track kinds can't
        // show it.
        Assert.Contains(levels, l => l.Items.Any(it => it.Kind == "sweeper"));
    }

    [Fact]
    public void Pieces_without_a_place_carry_on_from_the_piece_before_and_items_stand_on_their_piece()
    {
        // Only the first piece has a place. The loader writes the computed place and heading of
        // the others, and of the item, back into the data, which is what the asserts read. The
        // first platform ends at z 20, and the bend adds its 20 m radius to reach z 40.
        var data = LevelLoader.Parse("""
            { "name": "Chain", "spawn": { "at": [0, 0, 2] },
              "track": [ { "kind": "platform", "at": [0, 2, 0], "size": [8, 1, 20] },
                         { "kind": "bend", "radius": 20, "turn": 90, "bank": 10, "size": [8, 1, 1] },
                         { "kind": "platform", "size": [8, 1, 10] } ],
              "items": [ { "kind": "finish", "on": 2, "along": 5, "side": 1 } ] }
            """, out var problems)!;
        Assert.Empty(problems);
        // The bend turns right by 90° on a 20 m radius: it ends 20 m right and 20 m on, heading 90.
        AssertNear(new System.Numerics.Vector3(20f, 2f, 40f), TrackGeometry.Point(data.Track[2].At));
        Assert.Equal(90f, data.Track[2].Heading!.Value, 2);
        // 5 m along the last piece (heading +x), 1 m to its right (-z).
        AssertNear(new System.Numerics.Vector3(25f, 2f, 39f), TrackGeometry.Point(data.Items[0].At));
        Assert.Equal(90f, data.Items[0].Heading!.Value, 2);
    }

    /// <summary>
    /// The position in the list is the level's identity in the saved progress. Dropping a broken
    /// entry would shift the levels after it, and a stored index would then name another level.
    /// </summary>
    [Fact]
    public void A_broken_level_keeps_its_slot_so_the_next_level_is_still_the_one_after_it()
    {
        var ok = LevelLoader.Parse(Sound, out _)!;
        // The middle entry has no data and a list of problems, the shape of a file that failed to
        // load. The outer two can share one data object, as only their positions matter here.
        var levels = new[] { new LoadedLevel("a.json", ok), new LoadedLevel("b.json", null, new[] { "broken" }), new LoadedLevel("c.json", ok) };
        var world = GameSetupForLevels(levels, currentLevel: 2);
        var gc = world.FindFirst<GameController>()!;
        Assert.Equal(3, gc.Levels.Length);
        Assert.Null(gc.Levels[1]);
        Assert.Equal(2, gc.LevelIndex);
        // A stored index naming the broken level plays the next one that can be played.
        var again = GameSetupForLevels(levels, currentLevel: 1);
        // Index 1 has no data, so the controller moves on to index 2 and leaves a warning in the
        // log.
        Assert.Equal(2, again.FindFirst<GameController>()!.LevelIndex);
        Assert.Contains(again.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unavailable"));
    }

    /// <summary>
    /// Starts the game scene on the given levels in level mode and returns the running world. The
    /// levels and the saved index have to be in place before StartScene, because the scene is built
    /// and the controller picks its level from them at that point.
    /// </summary>
    private World GameSetupForLevels(IReadOnlyList<LoadedLevel> levels, int currentLevel)
    {
        // A new file name for each call: a test that calls this twice would otherwise start its
        // second world on the progress stored by the first.
        var world = StuntBike.Game.Scenes.GameSetup.CreateWorld(_folder.File("prefs-" + Guid.NewGuid().ToString("N") + ".dat"));
        world.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, w => GamePlayScene.Build(w, levels));
        var prefs = world.Services.Get<StuntBike.Game.State.SavedState>();
        prefs.GameMode = StuntBike.Game.State.GameMode.Level;
        prefs.CurrentLevel = currentLevel;
        world.StartScene(GamePlayScene.BuildIndex);
        return world;
    }

    [Fact]
    public void The_game_ships_at_least_six_sound_levels_each_with_the_tagged_parts_of_a_run()
    {
        var log = new Log();
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, log);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(levels.Count >= 6);
        Assert.Equal(levels.Count, levels.Select(l => l.Data!.Name).Distinct().Count());

        // One world takes all the levels in turn. Each level's tags are read from its own copy and
        // not from the world, so parts of an earlier level can't make a later one pass.
        var world = new World(1);
        var parts = new LevelSceneParts();
        for (var i = 0; i < levels.Count; i++)
        {
            // Build gives a template and the spawn point apart from each other; the template is
            // instantiated before its tags are read, so the check covers the copy.
            var (template, spawn) = LevelBuilder.Build(world, levels[i], i, parts, null);
            var copy = world.Instantiate(template);
            var tags = copy.Transform.GetComponentsInChildrenTags();
            Assert.Contains("LevelComplete", tags);
            Assert.Contains("FP", tags);
            Assert.Contains("LevelFail", tags);
            Assert.Contains(LevelBuilder.CheckpointTag, tags);
            Assert.Contains(LevelBuilder.CoinTag, tags);
            Assert.NotNull(spawn);
        }
        // The first level is gentle: no clock, no hurdles, no gaps to jump.
        var first = levels[0].Data!;
        // A level without a clock has a null budget, not zero.
        Assert.Null(first.TimeBudget);
        Assert.DoesNotContain(first.Items, it => it.Kind == "hurdle");
        // The later levels ask for more: hurdles, guns and fuel appear, and a clock.
        var later = levels.Skip(3).SelectMany(l => l.Data!.Items).Select(it => it.Kind).ToHashSet();
        Assert.Contains("hurdle", later);
        Assert.Contains("gun", later);
        Assert.Contains("hideGun", later);
        Assert.Contains("fuel", later);
        // A null budget compares as false with > 0, so only a level that really has a clock
        // satisfies this.
        Assert.Contains(levels.Skip(3), l => l.Data!.TimeBudget > 0);
    }

    [Fact]
    public void Pieces_are_anchored_at_the_front_of_their_riding_surface()
    {
        // Places are given at the front edge of the top surface, while scene objects are placed by
        // their centre, so the expected positions differ from the "at" values. The third piece has
        // "join" set to "free" because it starts at (3, 0, 0), far from the ramp's end.
        var data = LevelLoader.TryParse("""
            { "name": "Anchors", "spawn": { "at": [0, 0, 2] },
              "track": [ { "kind": "platform", "at": [0, 5, 10], "size": [8, 1, 40] },
                         { "kind": "ramp", "at": [0, 5, 50], "size": [6, 1, 10], "angle": 45 },
                         { "kind": "platform", "at": [3, 0, 0], "size": [8, 2, 20], "heading": 90, "join": "free" } ],
              "items": [ { "kind": "finish", "at": [0, 5, 40] }, { "kind": "hurdle", "at": [0, 5, 20], "size": [3, 1, 0.5] } ] }
            """, out var problem)!;
        // On success the report is an empty string, not null.
        Assert.Equal("", problem);
        var world = new World(1);
        var (template, _) = LevelBuilder.Build(world, new LoadedLevel("t.json", data), 0, new LevelSceneParts(), null);
        var level = world.Instantiate(template);
        // Scene names count pieces from 1, unlike the indices in the loader's reports.
        var slab = level.Transform.Find("Track/Platform 1")!;
        // Half the thickness down and half the length on: y 5 - 0.5 = 4.5, z 10 + 20 = 30.
        AssertNear(new System.Numerics.Vector3(0f, 4.5f, 30f), slab.Position);
        var ramp = level.Transform.Find("Track/Ramp 2")!;
        // A 45° ramp of length 10 rises 10: its box is centred half way up and half way along.
        AssertNear(new System.Numerics.Vector3(0f, 10f, 55f), ramp.Position);
        var turned = level.Transform.Find("Track/Platform 3")!;
        // Heading 90 lays the length along +x: x 3 + 10 = 13, and the thickness of 2 puts the
        // centre at y -1. The sideways z stays 0.
        AssertNear(new System.Numerics.Vector3(13f, -1f, 0f), turned.Position);
        var hurdle = level.Transform.Find("Items/Hurdle")!;
        // The tag is spelled differently from the object's name; this spelling is the one the
        // builder must set.
        Assert.Equal("hurdel", hurdle.Object.Tag);
        // An item stands on its place instead of hanging below it: y 5 plus half its height of 1
        // gives 5.5.
        AssertNear(new System.Numerics.Vector3(0f, 5.5f, 20f), hurdle.Position);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        // Allows a millimetre, since positions that come out of turns and angles are rarely exact
        // in floats. A NaN coordinate fails too, because its comparison is false.
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

internal static class TagListing
{
    /// <summary>
    /// Collects the tag of this object and, by recursion, those of its whole subtree. Being a set,
    /// it tells that a tag occurs but not how often.
    /// </summary>
    public static HashSet<string> GetComponentsInChildrenTags(this Transform t)
    {
        var tags = new HashSet<string> { t.Object.Tag };
        foreach (var c in t.Children) tags.UnionWith(c.GetComponentsInChildrenTags());
        return tags;
    }
}
