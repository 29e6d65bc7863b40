/*
 * Checks fetching, throttling and activation of remote config against a JSON file, with time moved
 * by hand so that no test has to wait. Each test builds a service over the temporary folder,
 * fetches, and then reads both the values and the status the service reports. Fetched values
 * become visible only after activation, and the count of source reads shows whether a fetch was
 * served from the cache.
 */
using StuntBike.Engine.Services;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Stands still until a test assigns Now, so the window and cache ages are exact.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 25, 6, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private RemoteConfigService Service(ManualClock clock)
    {
        var file = _folder.File("config.json");
        File.WriteAllText(file, """{ "greeting": "hello", "level": 3 }""");
        // Two fetches per ten minutes is small enough for the third call to hit the limit.
        return new RemoteConfigService(new FileRemoteSettingsSource(file), _folder.File("data"), clock) { MaxFetchesPerWindow = 2, ThrottleWindow = TimeSpan.FromMinutes(10) };
    }

    [Fact]
    public async Task Too_many_fetches_in_the_window_are_throttled_until_the_oldest_leaves_it()
    {
        var clock = new ManualClock();
        var service = Service(clock);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        Assert.NotNull(service.DefaultInstance);
        var first = clock.Now.UtcDateTime;
        // A cache expiry of zero makes the fetch go to the source, so it counts towards the limit.
        await service.FetchAsync(TimeSpan.Zero);
        clock.Now += TimeSpan.FromMinutes(1);
        await service.FetchAsync(TimeSpan.Zero);
        clock.Now += TimeSpan.FromMinutes(1);

        var third = await Assert.ThrowsAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Throttled, third.Reason);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Throttled), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        // Fetches at 6:00 and 6:01 fill the window. The third, at 6:02, is refused until the first
        // is ten minutes old, at 6:10.
        Assert.Equal(first + TimeSpan.FromMinutes(10), service.Info.ThrottledEndTime);
        // The refused fetch did not reach the source.
        Assert.Equal(2, service.SourceFetchCount);

        // Exactly on the boundary the oldest fetch no longer counts.
        clock.Now = first + TimeSpan.FromMinutes(10);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_fresh_fetch_within_the_cache_expiry_stays_off_the_source_and_activation_brings_the_values_in()
    {
        var clock = new ManualClock();
        var service = Service(clock);
        await service.FetchAsync(TimeSpan.Zero);
        // Fetching alone does not publish values; activation does.
        Assert.Null(service.GetValue("greeting"));
        Assert.True(await service.ActivateAsync());
        Assert.Equal("hello", service.GetValue("greeting"));
        Assert.Equal("3", service.GetValue("level"));

        clock.Now += TimeSpan.FromMinutes(5);
        // The values are five minutes old and an hour is allowed, so the source is not read again.
        await service.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(1, service.SourceFetchCount);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, service.SourceFetchCount);
        // The second read brought the same document, so there is nothing new to activate.
        Assert.False(await service.ActivateAsync());
    }

    [Fact]
    public async Task Without_a_source_a_fetch_fails_as_invalid()
    {
        var service = new RemoteConfigService(null, _folder.File("data"));
        await Assert.ThrowsAsync<RemoteConfigFetchException>(() => service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(FetchFailureReason.Invalid, service.Info.LastFetchFailureReason);
    }

    public void Dispose() => _folder.Dispose();
}
