/*
 * Runs the settings service from start to announced update, over HTTP, over a file and with no
 * source at all. Start builds a service on the test's folder and records each update; Settle then
 * runs frames until the background work and the queued announcements are done, and only after that
 * are results checked. Services started in the same test share the cache folder, which is how one
 * start finds what an earlier one stored. The expected update lists show the order: local settings
 * first with code 0, then the source's answer.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Services;

/// <summary>The remote settings against a real server on the loopback address, with the cache in a folder of the test.</summary>
public sealed class RemoteSettingsServiceTests : IDisposable
{
    private const string Good = """{ "FailAdsOnOff": false, "FailAds": "UA", "LevelString": "CurrentLevel" }""";
    /// <summary>
    /// Differs from the good document in both shared keys, so a value read back tells which of the
    /// two is in force.
    /// </summary>
    private const string Defaults = """{ "FailAdsOnOff": true, "FailAds": "AU" }""";

    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new(new World(randomSeed: 1));
    private readonly MainThreadExecutor _executor;
    private readonly List<(bool FromServer, bool Changed, int Code, bool OnMainThread)> _updates = new();

    /// <summary>
    /// Attached on the test's own thread, the one that later runs the frames.
    /// </summary>
    public RemoteSettingsServiceTests() => _executor = MainThreadExecutor.Attach(_host.World);

    private Log Log => _host.World.Log;

    private RemoteSettingsService Start(IRemoteSettingsSource? source)
    {
        // Taken on the thread that runs the frames; each handler call compares its own thread with
        // it, so an announcement made from a background thread is recorded as false.
        var mainThread = Environment.CurrentManagedThreadId;
        var service = new RemoteSettingsService(source, _folder.Path, Defaults, Log, _executor);
        // Subscribed before the start, so that the first announcement is not missed.
        service.Updated += (s, c, r) => _updates.Add((s, c, r, Environment.CurrentManagedThreadId == mainThread));
        service.Start();
        return service;
    }

    /// <summary>Frames until the service's work is done and its announcements ran.</summary>
    private void Settle(RemoteSettingsService service)
    {
        // Both conditions are needed: the background task can be finished while its announcements
        // still wait in the executor for a frame.
        Assert.True(ServicePump.Until(_host, () => service.Running.IsCompleted && _executor.PendingCount == 0), "the service did not finish");
        _host.Frame();
    }

    private string CachePath => _folder.File(RemoteSettingsService.CacheFileName);

    [Fact]
    public void A_fetched_document_is_applied_on_the_main_thread_cached_with_its_tag_and_an_unchanged_one_costs_a_304()
    {
        // Answers as a server with one unchanging document: the full text for a request without
        // the tag, 304 once the client sends "v1" back.
        using var server = new LoopbackServer(tag => tag == "\"v1\"" ? new ServerAnswer(304) : new ServerAnswer(200, Good, "\"v1\""));
        // The block disposes the first service before the second starts on the same cache folder.
        using (var first = Start(new HttpRemoteSettingsSource(server.Address)))
        {
            Settle(first);
            // First the shipped defaults (no cache yet), then the server's document.
            Assert.Equal([(false, true, 0, true), (true, true, 200, true)], _updates);
            Assert.False(first.GetBool("FailAdsOnOff", true));
            Assert.Equal("UA", first.GetString("FailAds", ""));
            Assert.Equal("\"v1\"", first.ETag);
            Assert.True(File.Exists(CachePath));
        }

        // The next start: the cache first, then the server is asked with the tag and answers 304.
        _updates.Clear();
        using var second = Start(new HttpRemoteSettingsSource(server.Address));
        Settle(second);
        // The first start had no tag to send; the second sent the one kept in the cache.
        Assert.Equal(new string?[] { null, "\"v1\"" }, server.IfNoneMatch.ToArray());
        // A 304 still counts as an answer from the server, but with nothing changed.
        Assert.Equal([(false, true, 0, true), (true, false, 304, true)], _updates);
        Assert.Equal("UA", second.GetString("FailAds", ""));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the answer, and a piece of the expected
    /// warning. The oversized bodies are 6 + 5000 + 2 = 5008 bytes against a limit of 4096; one
    /// states its length up front, while the other can only be found too long during reading.
    /// </summary>
    public static TheoryData<string, ServerAnswer, string> BadAnswers => new()
    {
        { "timeout", new ServerAnswer(200, Good, Delay: TimeSpan.FromSeconds(3)), "did not answer within" },
        { "500", new ServerAnswer(500, "oops"), "answered 500" },
        { "malformed", new ServerAnswer(200, "{ \"FailAds\": \"UA\", "), "not valid JSON" },
        { "array", new ServerAnswer(200, "[1, 2]"), "not an object of keys" },
        { "oversized, announced", new ServerAnswer(200, "{\"k\":\"" + new string('x', 5000) + "\"}"), "more than the 4096" },
        { "oversized, unannounced", new ServerAnswer(200, "{\"k\":\"" + new string('x', 5000) + "\"}", ContentLength: ""), "more than the 4096" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_keeps_the_cached_settings_warns_once_and_leaves_the_cache_alone(string what, ServerAnswer answer, string warning)
    {
        // A good document cached by an earlier start.
        using (var server = new LoopbackServer(_ => new ServerAnswer(200, Good, "\"good\"")))
        using (var earlier = Start(new HttpRemoteSettingsSource(server.Address)))
            Settle(earlier);
        // The exact bytes are kept for comparison, so even rewriting the cache with equal settings
        // in another form would fail the test.
        var cached = File.ReadAllBytes(CachePath);
        // Updates and log entries of the earlier start are cleared, so that the counts below
        // belong to the bad answer alone.
        _updates.Clear();
        Log.Clear();

        using var bad = new LoopbackServer(_ => answer);
        // A short wait only where the answer is late on purpose: a busy machine can take longer than that to
        // answer at once, and the bad answer must be the one that is read.
        var wait = answer.Delay > TimeSpan.Zero ? TimeSpan.FromSeconds(0.4) : TimeSpan.FromSeconds(20);
        using var service = Start(new HttpRemoteSettingsSource(bad.Address, wait, maxBytes: 4096));
        Settle(service);

        // Only the cached settings are announced; the bad answer raises no update.
        Assert.Equal([(false, true, 0, true)], _updates);
        // The fallbacks passed here differ from the cached values, so a lost setting would show.
        Assert.Equal("UA", service.GetString("FailAds", "kept"));
        Assert.False(service.GetBool("FailAdsOnOff", true));
        Assert.Equal(cached, File.ReadAllBytes(CachePath));
        var warnings = Log.Snapshot().Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.True(warnings.Count == 1, what + ": " + string.Join(" | ", warnings.Select(w => w.Message)));
        Assert.Contains(warning, warnings[0].Message);
    }

    [Fact]
    public void A_value_of_the_wrong_type_keeps_the_callers_value_with_one_warning_naming_the_key()
    {
        // Two keys hold the wrong type and one holds an explicit null.
        using var server = new LoopbackServer(_ => new ServerAnswer(200, """{ "FailAdsOnOff": "yes", "FailAds": 7, "ModeString": null }"""));
        using var service = Start(new HttpRemoteSettingsSource(server.Address));
        Settle(service);
        Log.Clear();

        // Three rounds of reading show that the warning comes once for each key, not once for each
        // read.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(service.GetBool("FailAdsOnOff", true));
            Assert.Equal("AU", service.GetString("FailAds", "AU"));
        }
        // An explicit null is returned as null, without a warning, while a missing key gives the
        // caller's value.
        Assert.Null(service.GetString("ModeString", "Mode"));
        Assert.Equal("kept", service.GetString("NoSuchKey", "kept"));

        var warnings = Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'FailAdsOnOff'"));
        Assert.Contains(warnings, w => w.Contains("'FailAds'"));
    }

    [Fact]
    public void A_file_source_is_read_and_an_unchanged_file_counts_as_not_modified()
    {
        var file = _folder.File("remote.json");
        File.WriteAllText(file, Good);
        using var service = Start(new FileRemoteSettingsSource(file));
        Settle(service);
        // Only the last update matters here; the shipped defaults were announced before it. A file
        // that was read reports 200, like a server.
        Assert.Equal((true, true, 200, true), _updates[^1]);

        service.Refresh();
        Settle(service);
        Assert.Equal((true, false, 304, true), _updates[^1]);

        File.WriteAllText(file, """{ "FailAds": "A" }""");
        service.Refresh();
        Settle(service);
        Assert.Equal((true, true, 200, true), _updates[^1]);
        Assert.Equal("A", service.GetString("FailAds", ""));
        // The new document replaces the old one whole. This key is in both the previous document
        // and the defaults, yet it is gone.
        Assert.False(service.HasKey("FailAdsOnOff"));
    }

    [Fact]
    public void A_damaged_cache_falls_back_to_the_shipped_settings_with_a_warning()
    {
        // Text that breaks off inside the JSON, put in place before the service starts and looks
        // for its cache.
        File.WriteAllText(CachePath, "{ \"document\": [ broken");
        // Without a source nothing can arrive later to hide which settings the damaged cache led
        // to.
        using var service = Start(null);
        Settle(service);
        Assert.Equal([(false, true, 0, true)], _updates);
        Assert.Equal("AU", service.GetString("FailAds", ""));
        Assert.True(Log.Contains(LogLevel.Warning, "is damaged") || Log.Contains(LogLevel.Warning, "could not be read"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_handler_still_hears_the_update()
    {
        // Built directly instead of through Start, because both handlers must be attached before
        // the service starts, the throwing one first.
        using var service = new RemoteSettingsService(null, null, Defaults, Log, _executor);
        var heard = 0;
        service.Updated += (_, _, _) => throw new InvalidOperationException("broken handler");
        service.Updated += (_, _, _) => heard++;
        service.Start();
        Settle(service);
        // With neither source nor cache folder, the defaults are the one update to hear.
        Assert.Equal(1, heard);
        Assert.True(Log.Contains(LogLevel.Exception, "broken handler"));
    }

    public void Dispose() => _folder.Dispose();
}
