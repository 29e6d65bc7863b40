using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Garage;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;
using StuntBike.Tests.Menu;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Garage;

/// <summary>
/// The game's own bikes with the second one's file broken: the bike keeps its number, so what a save says about the
/// bikes after it still holds; the garage shows it as unavailable (neither bought nor chosen by clicks), and a level
/// asked for it rides the nearest bike that loaded.
/// </summary>
public sealed class UnavailableBikeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public UnavailableBikeTests()
    {
        foreach (var file in Directory.GetFiles(BikeLoader.DefaultFolder, "*.json"))
            File.Copy(file, _folder.File(Path.GetFileName(file)));
        File.WriteAllText(_folder.File("02-scrambler.json"), """{ "name": "Bike_Scrambler", "mass": """);
    }

    [Fact]
    public void The_garage_shows_the_broken_bike_as_unavailable_and_clicks_neither_buy_nor_choose_it()
    {
        using var run = new MenuRun();
        run.World.GetService<BikeFiles>().Folder = _folder.Path;
        run.Prefs.TotalCash = 100000;
        run.OpenMenu();
        Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("02-scrambler.json") && e.Message.Contains("unavailable"));
        run.Click("Garage Button");
        run.Host.Frame();
        var g = run.World.FindFirst<CarSelection>()!;
        Assert.Equal(6, g.myCars.Length);
        var name = run.World.Find(GarageScreen.BikeNameObject)!.GetComponent<Label>()!;

        run.Click("Bike 2 Button");
        run.Host.Frame();
        Assert.Equal("UNAVAILABLE", name.Text);
        Assert.Equal("-", g.CarPrice!.Text);
        Assert.False(g.buy!.Interactable);
        Assert.False(g.select!.Interactable);
        // No model on the turntable: the broken bike has none, and the others are put away.
        Assert.All(g.myCars, c => Assert.False(c.Car?.Object.ActiveSelf ?? false));
        run.Click("Buy Button");
        run.Click("Select Button");
        Assert.Equal(100000, run.Prefs.TotalCash);
        Assert.False(run.Prefs.IsPurchased(1));
        Assert.Equal(0, run.Prefs.SelectedCar);

        // The bike after it keeps its number, its name and its price, and can be bought and ridden.
        run.Click("Bike 3 Button");
        run.Host.Frame();
        Assert.Equal("STREET 600", name.Text);
        Assert.True(g.myCars[2].Car!.Object.ActiveSelf);
        run.Click("Buy Button");
        run.Click("Select Button");
        Assert.True(run.Prefs.IsPurchased(2));
        Assert.Equal(2, run.Prefs.SelectedCar);
        Assert.Equal(100000 - g.myCars[2].carPrice, run.Prefs.TotalCash);
    }

    [Fact]
    public void The_menu_shows_the_nearest_bike_that_loaded_when_the_chosen_one_is_unavailable()
    {
        using var run = new MenuRun();
        run.World.GetService<BikeFiles>().Folder = _folder.Path;
        run.Prefs.SelectedCar = 1;
        run.OpenMenu();
        run.Host.Frame();
        Assert.NotNull(run.World.Find("Bike_Rookie"));
        Assert.Null(run.World.Find("Bike_Unavailable2"));
        Assert.Equal(1, run.Prefs.SelectedCar);
    }

    [Theory]
    [InlineData(1, 0, "Bike_Rookie")]
    [InlineData(2, 2, "Bike_Street")]
    public void A_level_rides_the_chosen_bike_or_the_nearest_that_loaded(int chosen, int ridden, string name)
    {
        var world = GameSetup.CreateWorld(_folder.File($"prefs{chosen}.dat"));
        world.GetService<BikeFiles>().Folder = _folder.Path;
        var prefs = world.Services.Get<SavedState>();
        prefs.GameMode = GameMode.Level;
        prefs.CurrentLevel = 0;
        prefs.SelectedCar = chosen;
        var host = new HeadlessHost(world, 1f / 60f);
        world.StartScene(GamePlayScene.BuildIndex);
        host.RunSeconds(1f);

        var gc = world.FindFirst<GameController>()!;
        Assert.Equal(ridden, gc.BikeIndex);
        Assert.Null(gc.player[1]);
        var bike = world.FindFirst<BikeController>()!;
        Assert.StartsWith(name, bike.Object.Name);
        Assert.Equal(chosen, prefs.SelectedCar);
        Assert.DoesNotContain(world.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    public void Dispose() => _folder.Dispose();
}
