/*
 * Checks the garage's layout under its top banner, and the promotions that GamePromotions builds
 * from the saved state. The layout test needs a whole run, from the first scene through the menu
 * to the garage. The promotion tests need only a world and a SavedState in a temporary folder,
 * from which a catalog is built and its texts read.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Garage;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Menu;
using StuntBike.Game.State;
using StuntBike.Engine.Storage;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Ads;

/// <summary>The garage's top banner and the bike's name; the savings promotion's line as it is drawn.</summary>
public sealed class GarageBannerTests
{
    /// <summary>
    /// Two wide shapes of different size and a narrower one (900 by 720 is 5:4), since the banner
    /// and the labels need not scale alike.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 720)]
    [InlineData(640, 360)]
    public void The_banner_at_the_top_of_the_garage_leaves_the_bike_name_and_the_in_use_line_clear(int width, int height)
    {
        using var run = new AdsRun(remote: AdsRun.NoInterstitials, privacy: true);
        // Set before Launch so that the scenes are laid out at this size from the start.
        UiCanvas.Of(run.World).SetScreenSize(width, height);
        run.Launch();
        Assert.True(run.Pump(() => run.World.ActiveSceneName == "MainMenu", 10));
        run.Click("Garage Button");
        // Being loaded is not enough: the garage must also have shown the banner and placed it at
        // the top, or the comparison below would prove nothing.
        Assert.True(run.Pump(() => run.Record.smallBanner is { IsLoaded: true, IsVisible: true, Position: AdPosition.Top }, 10));
        run.Host.Frame();
        run.Host.Frame();

        var strip = AdOverlay.Of(run.World)!.BannerObject(TargetBanner.smallBanner);
        Assert.True(strip.ActiveInHierarchy);
        var banner = strip.GetComponent<UiRect>()!.ScreenBounds;
        var garage = run.World.FindFirst<GarageScreen>()!;
        foreach (var label in new[] { garage.bikeName!, garage.inUse! })
        {
            var b = label.Rect.ScreenBounds;
            // Y grows downwards, so the label's upper edge must be at or below the banner's lower
            // edge; touching is allowed.
            Assert.True(b.Y >= banner.YMax, $"{label.Object.Name} at {b} lies under the banner at {banner}");
        }
        Assert.Equal("ROOKIE 125", garage.bikeName!.Text);
    }

    [Fact]
    public void Level_promotions_follow_the_level_index_not_a_fixed_count()
    {
        using var folder = new TempFolder();
        var world = new World();
        var prefs = world.Services.Add(new SavedState(new PrefsStore(folder.File("prefs.dat"))));
        prefs.UnlockLevel = 12;
        var slots = LevelLoader.SlotCount(LevelLoader.DefaultFolder, world.Log);
        Assert.Equal(20, slots);
        var catalog = GamePromotions.Build(prefs, Array.Empty<StuntBike.Game.Bike.BikeDesign>(), slots);
        Assert.Equal("20 stunt tracks, one after another.", catalog.All.Single(p => p.Id == "mode:level").Text);
        // Leaves out promotions that use the player's data, so that one promotion per level slot
        // remains.
        Assert.Equal(20, catalog.All.Count(p => p.Kind == PromotionKind.Level && !p.UsesPlayerData));
        // The saved index counts from zero: 12 stands for the level the player sees as 13.
        Assert.Equal("LEVEL 13 AWAITS", catalog.All.Single(p => p.Id == "level:next").Title);
    }

    [Fact]
    public void The_savings_promotion_shows_the_coins_as_they_are_each_time_it_is_drawn()
    {
        using var folder = new TempFolder();
        var world = new World();
        var prefs = world.Services.Add(new SavedState(new PrefsStore(folder.File("prefs.dat"))));
        // The catalog is built while the savings are 0, so a text fixed at that moment would read
        // "0 coins" and fail below.
        prefs.TotalCash = 0;
        var catalog = GamePromotions.Build(prefs, Array.Empty<StuntBike.Game.Bike.BikeDesign>(), 20);
        var savings = catalog.All.Single(p => p.Id == GamePromotions.SavingsId);
        var art = new PromoArt(world, new SceneObject(world, "Parent"), new System.Numerics.Vector2(900f, 480f));
        // Collected once, before anything is shown; both Show calls must therefore write into
        // these same labels.
        var line = art.Root.GetComponentsInChildren<Label>(includeInactive: true);

        prefs.TotalCash = 2750;
        art.Show(savings);
        Assert.Contains(line, l => l.Text == "2750 coins saved: see what they buy.");
        prefs.TotalCash = 3100;
        art.Show(savings);
        Assert.Contains(line, l => l.Text == "3100 coins saved: see what they buy.");
        // Must be StartsWith: "3100 coins" itself contains "0 coins".
        Assert.DoesNotContain(line, l => l.Text.StartsWith("0 coins"));
    }
}
