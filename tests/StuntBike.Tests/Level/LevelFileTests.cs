using StuntBike.Engine.Core;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Level;

public class LevelFileTests
{
    private const string Sound = """
        { "name": "Test", "spawn": { "at": [0, 0, 2] },
          "track": [ { "kind": "platform", "at": [0, 0, 0], "size": [8, 1, 40] } ],
          "items": [ { "kind": "coin", "at": [0, 0, 10] }, { "kind": "finish", "at": [0, 0, 30] } ] }
        """;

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
    public void A_level_that_cannot_be_played_is_refused_with_the_problem(string json, string problem)
    {
        Assert.Null(LevelLoader.TryParse(json, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_missing_or_broken_file_is_named_in_an_error_and_the_sound_levels_still_load()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.json"), Sound);
        File.WriteAllText(folder.File("b.json"), """{ "spawn": { "at": [0, 0, 0] }, "track": [ """);
        File.WriteAllText(folder.File("d.json"), Sound.Replace("Test", "Fourth"));
        File.WriteAllText(folder.File("levels.json"), """{ "levels": ["a.json", "b.json", "c.json", "d.json"] }""");
        var log = new Log();

        var levels = LevelLoader.LoadFolder(folder.Path, log);

        Assert.Equal(new[] { "Test", "Fourth" }, levels.Select(l => l.Data.Name));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("b.json") && e.Message.Contains("not valid level JSON"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("c.json") && e.Message.Contains("does not exist"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_game_ships_at_least_six_sound_levels_each_with_the_tagged_parts_of_a_run()
    {
        var log = new Log();
        var levels = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, log);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(levels.Count >= 6);
        Assert.Equal(levels.Count, levels.Select(l => l.Data.Name).Distinct().Count());

        var world = new World(1);
        var parts = new LevelSceneParts();
        for (var i = 0; i < levels.Count; i++)
        {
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
        var first = levels[0].Data;
        Assert.Null(first.TimeBudget);
        Assert.DoesNotContain(first.Items, it => it.Kind == "hurdle");
        // The later levels ask for more: hurdles, guns and fuel appear, and a clock.
        var later = levels.Skip(3).SelectMany(l => l.Data.Items).Select(it => it.Kind).ToHashSet();
        Assert.Contains("hurdle", later);
        Assert.Contains("gun", later);
        Assert.Contains("hideGun", later);
        Assert.Contains("fuel", later);
        Assert.Contains(levels.Skip(3), l => l.Data.TimeBudget > 0);
    }

    [Fact]
    public void Pieces_are_anchored_at_the_front_of_their_riding_surface()
    {
        var data = LevelLoader.TryParse("""
            { "spawn": { "at": [0, 0, 2] },
              "track": [ { "kind": "platform", "at": [0, 5, 10], "size": [8, 1, 40] },
                         { "kind": "ramp", "at": [0, 5, 50], "size": [6, 1, 10], "angle": 45 },
                         { "kind": "platform", "at": [3, 0, 0], "size": [8, 2, 20], "heading": 90 } ],
              "items": [ { "kind": "finish", "at": [0, 5, 40] }, { "kind": "hurdle", "at": [0, 5, 20], "size": [3, 1, 0.5] } ] }
            """, out var problem)!;
        Assert.Equal("", problem);
        var world = new World(1);
        var (template, _) = LevelBuilder.Build(world, new LoadedLevel("t.json", data), 0, new LevelSceneParts(), null);
        var level = world.Instantiate(template);
        var slab = level.Transform.Find("Track/Platform 1")!;
        AssertNear(new System.Numerics.Vector3(0f, 4.5f, 30f), slab.Position);
        var ramp = level.Transform.Find("Track/Ramp 2")!;
        // A 45° ramp of length 10 rises 10: its box is centred half way up and half way along.
        AssertNear(new System.Numerics.Vector3(0f, 10f, 55f), ramp.Position);
        var turned = level.Transform.Find("Track/Platform 3")!;
        AssertNear(new System.Numerics.Vector3(13f, -1f, 0f), turned.Position);
        var hurdle = level.Transform.Find("Items/Hurdle")!;
        Assert.Equal("hurdel", hurdle.Object.Tag);
        AssertNear(new System.Numerics.Vector3(0f, 5.5f, 20f), hurdle.Position);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

internal static class TagListing
{
    public static HashSet<string> GetComponentsInChildrenTags(this Transform t)
    {
        var tags = new HashSet<string> { t.Object.Tag };
        foreach (var c in t.Children) tags.UnionWith(c.GetComponentsInChildrenTags());
        return tags;
    }
}
