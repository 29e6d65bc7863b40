/*
 * Checks the container that holds one service per registered type: adding, looking up, refusing
 * duplicates, and creating on first use through a world.
 */
using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Tests.Core;

public class ServiceContainerTests
{
    private sealed class Settings
    {
        public int Value;
    }

    [Fact]
    public void A_service_is_got_back_by_its_type_and_a_missing_one_is_named()
    {
        var services = new ServiceContainer();
        var settings = services.Add(new Settings { Value = 3 });

        Assert.Same(settings, services.Get<Settings>());
        Assert.True(services.TryGet<Settings>(out var found));
        Assert.Same(settings, found);
        Assert.False(services.TryGet<SavedState>(out _));
        // Get throws where TryGet returns false, and the message must carry the missing type's
        // name.
        var e = Assert.Throws<InvalidOperationException>(() => services.Get<SavedState>());
        Assert.Contains("SavedState", e.Message);
    }

    [Fact]
    public void Adding_checks_the_type_and_refuses_a_second_service_of_a_type()
    {
        var services = new ServiceContainer();
        Assert.Throws<ArgumentException>(() => services.Add(typeof(Settings), "not settings"));
        Assert.False(services.Contains<Settings>());

        // Services are keyed by the type given at registration, so a Settings stored under object
        // leaves the Settings key free; only the third add meets a taken key.
        services.Add(typeof(object), new Settings());
        services.Add(new Settings());
        var e = Assert.Throws<InvalidOperationException>(() => services.Add(new Settings()));
        Assert.Contains("Settings", e.Message);
    }

    [Fact]
    public void GetOrAdd_makes_one_service_on_first_use()
    {
        var world = new World();
        var first = world.GetService<Settings>();
        first.Value = 9;
        Assert.Same(first, world.GetService<Settings>());
        // The world's GetService stores what it makes in Services, so both routes lead to one
        // instance.
        Assert.Same(first, world.Services.Get<Settings>());
    }
}
