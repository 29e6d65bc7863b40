/*
 * Tests the records side of the time trial without riding: medal limits, the checker's rules for
 * them, the text file of best times and the binary ghost files. The codec tests encode made-up
 * records or poses, spoil the bytes in some rows and decode them again in memory. The store tests
 * go through TimeTrialStore in a temp folder and open a second world on the same prefs path to
 * stand for a later session. Ghost, at the end, builds the made-up runs and also serves
 * TimeTrialRunTests.
 */
using System.Text;
using StuntBike.Engine.Core;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Scenes;
using StuntBike.Game.TimeTrial;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.TimeTrial;

/// <summary>Medal times, the best-times file and the ghost files, with the damage a disk can do to them.</summary>
public sealed class TimeTrialRecordTests
{
    /// <summary>
    /// The smallest level these tests need. They vary it by text replacement, so the name line and
    /// the finish position [0, 0, 50] must keep their exact spelling: a Replace that finds nothing
    /// returns the text unchanged.
    /// </summary>
    private const string Level = """
        {
          "name": "Short Hop",
          "spawn": {"at": [0, 0, 4], "heading": 0},
          "track": [ {"kind": "platform", "at": [0, 0, 0], "size": [8, 1, 60]} ],
          "items": [ {"kind": "finish", "at": [0, 0, 50]} ]
        }
        """;

    /// <summary>
    /// Limits are inclusive: 10000 ms is still gold and 10001 is silver. A time of 0 earns nothing,
    /// although it is below the gold limit.
    /// </summary>
    [Theory]
    [InlineData(1, Medal.Gold)]
    [InlineData(9999, Medal.Gold)]
    [InlineData(10000, Medal.Gold)]
    [InlineData(10001, Medal.Silver)]
    [InlineData(12000, Medal.Silver)]
    [InlineData(12001, Medal.Bronze)]
    [InlineData(15000, Medal.Bronze)]
    [InlineData(15001, Medal.None)]
    [InlineData(0, Medal.None)]
    public void A_medal_is_earned_by_its_time_or_faster(int ms, Medal medal) =>
        Assert.Equal(medal, new MedalTimes(10000, 12000, 15000).MedalFor(ms));

    /// <summary>
    /// The derived times are fixed shares of bronze: 80 % for silver and 68 % for gold. A budget of
    /// 60 s gives 60000, 48000 and 40800 ms. In the last row the file's gold of 50 s is slower than
    /// the 30 s budget, so silver and bronze rise to 50000 to keep the order gold, silver, bronze.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, 0f, 61200, 72000, 90000)]       // no clock: the default bronze time
    [InlineData(null, null, null, 60f, 40800, 48000, 60000)]      // from the time budget
    [InlineData(null, null, 30f, 60f, 20400, 24000, 30000)]       // the file's bronze, the rest from it
    [InlineData(8.5f, 10f, 14f, 60f, 8500, 10000, 14000)]         // all from the file
    [InlineData(50f, null, null, 30f, 50000, 50000, 50000)]       // a gold slower than the budget lifts the others
    public void Medal_times_come_from_the_level_file_or_its_time_budget(float? gold, float? silver, float? bronze, float budget, int g, int s, int b)
    {
        // A row with no times passes null, as for a level with no medal times, rather than an
        // object with three empty fields.
        var file = gold == null && silver == null && bronze == null ? null : new LevelMedalTimes { Gold = gold, Silver = silver, Bronze = bronze };
        Assert.Equal(new MedalTimes(g, s, b), MedalTimes.For(file, budget));
    }

    [Theory]
    [InlineData("""{"gold": 9, "silver": 11, "bronze": 14}""", "")]
    [InlineData("""{"bronze": 14}""", "")]
    [InlineData("""{"gold": 12, "silver": 11}""", "\"medalTimes.gold\" is slower than \"medalTimes.silver\"")]
    [InlineData("""{"silver": 15, "bronze": 14}""", "\"medalTimes.silver\" is slower than \"medalTimes.bronze\"")]
    [InlineData("""{"gold": 0}""", "\"medalTimes.gold\" must be 0.1 to 3600 seconds")]
    public void The_level_checker_reads_medal_times_and_refuses_impossible_ones(string medals, string problem)
    {
        // Slips the medal times in after the name, leaving the rest of the level valid, so a
        // refusal can come just from them.
        var json = Level.Replace("\"name\": \"Short Hop\",", "\"name\": \"Short Hop\", \"medalTimes\": " + medals + ",");
        var data = LevelLoader.TryParse(json, out var found);
        if (problem.Length == 0) Assert.True(data != null, found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_best_time_is_replaced_only_by_a_faster_run_and_a_new_session_reads_it_back()
    {
        using var folder = new TempFolder();
        var world = GameSetup.CreateWorld(folder.File("prefs.dat"));
        var store = TimeTrialStore.Of(world);
        Assert.Null(store.Best("01.json"));
        // Offer returns true when the run is kept as the new best.
        Assert.True(store.Offer("01.json", new TimeTrialRecord(12000, Medal.Silver), Ghost("01.json", 12000)));
        Assert.False(store.Offer("01.json", new TimeTrialRecord(12000, Medal.Silver), Ghost("01.json", 12000)));   // a tie is not faster
        Assert.False(store.Offer("01.json", new TimeTrialRecord(12500, Medal.Bronze), Ghost("01.json", 12500)));
        Assert.Equal(12000, store.Best("01.json")!.Value.BestMs);
        Assert.True(store.Offer("01.json", new TimeTrialRecord(11980, Medal.Gold), Ghost("01.json", 11980)));
        // A first time is kept even with no medal and no ghost to go with it.
        Assert.True(store.Offer("02.json", new TimeTrialRecord(30000, Medal.None), null));
        // The second world reads the same folder, so the files must be finished before it opens
        // them.
        store.WaitForWrites();

        var later = TimeTrialStore.Of(GameSetup.CreateWorld(folder.File("prefs.dat")));
        Assert.Equal(new TimeTrialRecord(11980, Medal.Gold), later.Best("01.json"));
        Assert.Equal(new TimeTrialRecord(30000, Medal.None), later.Best("02.json"));
        Assert.Equal(11980, later.Ghost("01.json", "hash")!.TimeMs);   // the ghost went with the faster run
        // No temporary file may stay beside the saved ones once the writes are done.
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The spoilers look for 12000 between tabs, a time that just b.json has in the test's records.
    /// The second cuts that line off before the time but keeps its line break, so the following
    /// line stays whole. The third drops five characters from the end of the text and so hits
    /// c.json.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "a changed digit", t => t.Replace("\t12000\t", "\t12001\t") },
        { "a line cut short", t => t[..t.IndexOf("\t12000\t", StringComparison.Ordinal)] + "\n" + t[(t.IndexOf('\n', t.IndexOf("\t12000\t", StringComparison.Ordinal)) + 1)..] },
        { "a truncated last line", t => t[..(t.Length - 5)] },
        { "garbage instead of the line", t => t.Replace(Line(t, "b.json"), "\u0001\u00ff#*&") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_line_costs_only_its_level_with_a_warning(string damage, Func<string, string> spoil)
    {
        // The three times must stay different, and b.json must keep 12000, or the spoilers above
        // would hit another line or none.
        var records = new Dictionary<string, TimeTrialRecord>
        {
            ["a.json"] = new(9000, Medal.Gold),
            ["b.json"] = new(12000, Medal.Silver),
            ["c.json"] = new(20000, Medal.Bronze),
        };
        var text = spoil(Encoding.UTF8.GetString(BestTimesFile.Encode(records)));
        var log = new Log();
        var read = new Dictionary<string, TimeTrialRecord>();
        BestTimesFile.Decode(Encoding.UTF8.GetBytes(text), read, "best", log);
        var lost = damage == "a truncated last line" ? "c.json" : "b.json";
        Assert.False(read.ContainsKey(lost), damage);
        // The undamaged records must come back equal, including the one after the damaged line.
        foreach (var (key, record) in records)
            if (key != lost) Assert.Equal(record, read[key]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
    }

    [Fact]
    public void A_best_times_file_that_is_huge_missing_or_nonsense_leaves_every_level_empty_without_throwing()
    {
        using var folder = new TempFolder();
        var log = new Log();
        Assert.Empty(BestTimesFile.Load(folder.File("none.txt"), log));
        // A missing file is the normal state before any run, so it gives no warning.
        Assert.Empty(log.Entries);

        // One byte over the limit is enough to be refused for its size, whatever the content.
        File.WriteAllBytes(folder.File("huge.txt"), new byte[BestTimesFile.MaxBytes + 1]);
        Assert.Empty(BestTimesFile.Load(folder.File("huge.txt"), log));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("larger than"));

        // Cut to a byte, i * 37 runs through all 256 values, because 37 is odd, so the noise holds
        // line breaks, tabs and invalid UTF-8.
        File.WriteAllBytes(folder.File("noise.txt"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        Assert.Empty(BestTimesFile.Load(folder.File("noise.txt"), log));

        // A directory where the file should be makes opening it fail; Load has to turn that into
        // an empty result as well.
        Directory.CreateDirectory(folder.File("folder.txt"));
        Assert.Empty(BestTimesFile.Load(folder.File("folder.txt"), log));
    }

    [Fact]
    public void A_ghost_reads_back_exactly_and_compactly()
    {
        var ghost = Ghost("01.json", 15000, frames: 750);
        var bytes = GhostFile.Encode(ghost);
        Assert.Equal(GhostLoad.Ok, GhostFile.Decode(bytes, "01.json", "hash", out var back, out _));
        Assert.Equal(ghost.Frames, back!.Frames);
        Assert.Equal(ghost.SplitsMs, back.SplitsMs);
        Assert.Equal((ghost.BikeIndex, ghost.TimeMs), (back.BikeIndex, back.TimeMs));
        // Four bytes a float is the raw size; the file must take less than half of it.
        Assert.True(bytes.Length < ghost.Frames.Length * 4 / 2, $"{bytes.Length} bytes for {ghost.Frames.Length * 4} bytes of floats");
    }

    /// <summary>
    /// The changed byte has a single bit flipped in the middle of the file, and the spoiler works
    /// on a clone. One byte over MaxBytes must be reported as TooLarge, not as Damaged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, GhostLoad> GhostDamages => new()
    {
        { "cut short", b => b[..(b.Length / 2)], GhostLoad.Damaged },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, GhostLoad.Damaged },
        { "not a ghost", b => Encoding.UTF8.GetBytes("hello"), GhostLoad.Damaged },
        { "empty", b => Array.Empty<byte>(), GhostLoad.Damaged },
        { "huge", b => new byte[GhostFile.MaxBytes + 1], GhostLoad.TooLarge },
    };

    [Theory]
    [MemberData(nameof(GhostDamages))]
    public void A_damaged_ghost_is_refused_without_throwing(string damage, Func<byte[], byte[]> spoil, GhostLoad expected)
    {
        var bytes = spoil(GhostFile.Encode(Ghost("01.json", 15000)));
        Assert.Equal(expected, GhostFile.Decode(bytes, "01.json", "hash", out var run, out var detail));
        // A refusal hands back no run at all, not a partly read one, and a reason for the log.
        Assert.Null(run);
        Assert.False(string.IsNullOrEmpty(detail), damage);
    }

    [Fact]
    public void A_ghost_of_a_changed_level_file_or_of_another_level_is_not_shown_and_says_why()
    {
        // Two variants of one level: moved has its finish 2 units nearer, which changes the ride,
        // while retimed differs in medal times alone.
        var before = LevelLoader.TryParse(Level, out _)!;
        var moved = LevelLoader.TryParse(Level.Replace("[0, 0, 50]", "[0, 0, 48]"), out _)!;
        var retimed = LevelLoader.TryParse(Level.Replace("\"name\": \"Short Hop\",", "\"name\": \"Short Hop\", \"medalTimes\": {\"gold\": 5},"), out _)!;
        var hash = LevelHash.Of(before);
        Assert.NotEqual(hash, LevelHash.Of(moved));
        Assert.Equal(hash, LevelHash.Of(retimed));      // new medal times leave the track, and its ghosts, as they were

        using var folder = new TempFolder();
        var world = GameSetup.CreateWorld(folder.File("prefs.dat"));
        var store = TimeTrialStore.Of(world);
        // Written straight to the ghost path, so the store meets files it did not save itself. The
        // second has a correct hash but names 01.json inside, which is what must give it away.
        File.WriteAllBytes(store.GhostPath("01.json"), GhostFile.Encode(Ghost("01.json", 9000, hash)));
        File.WriteAllBytes(store.GhostPath("02.json"), GhostFile.Encode(Ghost("01.json", 9000, hash)));   // copied over another level's

        Assert.Null(store.Ghost("01.json", LevelHash.Of(moved)));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("older version of the level"));
        Assert.Null(store.Ghost("02.json", hash));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("belongs to another level"));

        // The refusals left the file in place: a new session that asks with the matching hash
        // still gets the ghost.
        var fresh = TimeTrialStore.Of(GameSetup.CreateWorld(folder.File("prefs.dat")));
        Assert.Equal(9000, fresh.Ghost("01.json", hash)!.TimeMs);
    }

    private static string Line(string text, string key) => text.Split('\n').First(l => l.StartsWith(key, StringComparison.Ordinal));

    /// <summary>A ghost with moving made-up poses (a bike rolling forward, its wheels turning).</summary>
    internal static GhostRun Ghost(string key, int ms, string hash = "hash", int frames = 200)
    {
        // A frame is a flat run of floats: position in 0 to 2 and rotation in 3 to 6 for the bike,
        // the same seven for each part, and the rider flag last.
        var values = new float[frames * GhostPose.FloatsPerFrame];
        for (var f = 0; f < frames; f++)
        {
            var o = f * GhostPose.FloatsPerFrame;
            values[o + 2] = f * 0.22f;
            values[o + 1] = 0.5f + MathF.Sin(f * 0.1f) * 0.01f;
            // Index 6 is the rotation's W; with X, Y and Z left at 0 it is the identity.
            values[o + 6] = 1f;
            for (var p = 0; p < GhostPose.PartCount; p++)
            {
                var q = o + 7 + p * 7;
                values[q + 1] = -0.3f;
                // The first two parts turn about X. Sine in X and cosine in W keep the quaternion
                // at length 1, since their squares add up to 1.
                values[q + 3] = p < 2 ? MathF.Sin(f * 0.2f) : 0f;
                values[q + 6] = p < 2 ? MathF.Cos(f * 0.2f) : 1f;
            }
            values[o + GhostPose.FloatsPerFrame - 1] = 1f;
        }
        // The one split lies at half the time, so 9000 ms gives 4500.
        return new GhostRun { LevelKey = key, LevelHash = hash, BikeIndex = 1, TimeMs = ms, SplitsMs = new[] { ms / 2 }, Frames = values };
    }
}
