/*
 * Drives the garage through a MenuRun. Open writes the coins, opens the menu, clicks through to
 * the garage and returns its CarSelection, whose fields and models the tests compare with the
 * labels and with the saved state in _run.Prefs. Price, Buy and Select look the CarSelection up
 * again at each use, so they need Open to have run first. xUnit creates the class anew for each
 * test, so no test sees another's coins or purchases through _run.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Garage;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Menu;
using StuntBike.Game.State;
using StuntBike.Tests.Menu;

namespace StuntBike.Tests.Garage;

/// <summary>The garage screen of the menu, opened with the menu's GARAGE button and worked by clicks on its buttons.</summary>
public sealed class GarageTests : IDisposable
{
    private readonly MenuRun _run = new();

    /// <summary>
    /// Overwrites the saved coins, so a balance must be passed in or set after the call. Other
    /// saved values are left alone: a test that needs a stored choice writes it before calling.
    /// </summary>
    private CarSelection Open(int coins = 0)
    {
        _run.Prefs.TotalCash = coins;
        _run.OpenMenu();
        // An error logged while the menu was built fails the test here, before it can show up as a
        // puzzling garage result.
        Assert.DoesNotContain(_run.World.Log.Entries, e => e.Level >= LogLevel.Error);
        _run.Click("Garage Button");
        _run.Host.Frame();
        var garage = _run.World.FindFirst<CarSelection>();
        Assert.NotNull(garage);
        Assert.True(garage.Object.ActiveInHierarchy);
        return garage;
    }

    private string Price => _run.World.FindFirst<CarSelection>()!.CarPrice!.Text;

    private Button Buy => _run.World.FindFirst<CarSelection>()!.buy!;

    private Button Select => _run.World.FindFirst<CarSelection>()!.select!;

    /// <summary>
    /// Returns the index of the active model, or -1 when none is. A second active model fails the
    /// test: with 1 and 3 active, shown is already 1 when the loop reaches 3.
    /// </summary>
    private int ShownModel(CarSelection g)
    {
        var shown = -1;
        for (var i = 0; i < g.myCars.Length; i++)
        {
            if (!g.myCars[i].Car!.Object.ActiveSelf) continue;
            Assert.Equal(-1, shown);
            shown = i;
        }
        return shown;
    }

    [Fact]
    public void A_first_visit_owns_bike_0_shows_it_ready_and_the_coin_label_reads_0()
    {
        var g = Open();
        Assert.True(_run.Prefs.IsPurchased(0));
        Assert.Equal("0", g.TotalCash!.Text);
        Assert.Equal(0, ShownModel(g));
        Assert.Equal("Ready", Price);
        Assert.False(Buy.Interactable);
        Assert.True(Select.Interactable);
        Assert.True(g.myCars.Length >= 6);
    }

    [Fact]
    public void Browsing_wraps_round_both_ways_and_shows_one_model_its_price_and_its_card()
    {
        var g = Open();
        var last = g.myCars.Length - 1;
        _run.Click("Previous Bike Button");
        Assert.Equal((last, last), (g.carIndex, g.SeclectedCarIndex));
        Assert.Equal(last, ShownModel(g));
        Assert.Equal(g.myCars[last].carPrice.ToString(), Price);
        Assert.Same(g.myCars[last].CarProperties, g.carProperties!.Shown);
        // The balance is 0 here and the button can still be pressed: being short of coins is
        // answered on the click, while owning the bike is what disables Buy.
        Assert.True(Buy.Interactable);
        Assert.False(Select.Interactable);
        _run.Click("Next Bike Button");
        Assert.Equal((0, 0), (g.carIndex, ShownModel(g)));
        _run.Click("Next Bike Button");
        _run.Click("Next Bike Button");
        Assert.Equal((2, 2), (g.carIndex, ShownModel(g)));
        Assert.Equal(g.myCars[2].CarName.ToUpperInvariant(), ((Label)_run.World.Find(GarageScreen.BikeNameObject)!.GetComponent<Label>()!).Text);
    }

    [Fact]
    public void A_price_equal_to_the_coins_buys_the_bike_leaving_0_and_it_is_ready_but_not_chosen_until_select()
    {
        var price = 0;
        var g = Open();
        price = g.myCars[1].carPrice;
        // The price is read from the opened garage and the balance set to match it, so the test
        // holds whatever the bike costs. Button captions count from 1, so Bike 2 is index 1.
        _run.Prefs.TotalCash = price;
        _run.Click("Bike 2 Button");
        Assert.Equal(price.ToString(), Price);
        _run.Click("Buy Button");
        Assert.Equal(0, _run.Prefs.TotalCash);
        Assert.Equal("0", g.TotalCash!.Text);
        Assert.True(_run.Prefs.IsPurchased(1));
        Assert.True(g.myCars[1].isPurchased);
        Assert.Equal("Ready", Price);
        Assert.False(Buy.Interactable);
        Assert.True(Select.Interactable);
        // Buying alone must not change the saved choice; only the Select click below does.
        Assert.Equal(0, _run.Prefs.SelectedCar);
        _run.Click("Select Button");
        Assert.Equal(1, _run.Prefs.SelectedCar);
        // Asks the store through OnDisk instead of the live prefs; the number in the key is the
        // bike's index.
        Assert.True(_run.OnDisk().GetInt("PurchasedCar1") == 1);
    }

    [Fact]
    public void Too_few_coins_change_nothing_and_the_message_goes_2_s_after_the_first_press()
    {
        var g = Open(coins: 100);
        _run.Click("Bike 3 Button");
        // Taken before the first press, since the 2 s count from there. The second press comes 1.2
        // s later; if it restarted the wait, the message would last about 3.2 s and miss the range
        // below.
        var start = _run.World.Time.Time;
        _run.Click("Buy Button");
        Assert.True(g.notEnoughCash!.ActiveSelf);
        _run.Host.RunSeconds(1.2f);
        _run.Click("Buy Button");
        Assert.True(g.notEnoughCash.ActiveSelf);
        Assert.True(_run.Host.RunUntil(() => !g.notEnoughCash.ActiveSelf, maxFrames: 400));
        var shown = _run.World.Time.Time - start;
        Assert.InRange(shown, 1.95, 2.2);
        // Runs on to about 3.5 s after the first press, past the moment when a wait started by the
        // second press would end, to see that the message stays away.
        _run.Host.RunSeconds(1.5f);
        Assert.False(g.notEnoughCash.ActiveSelf);
        Assert.Equal(100, _run.Prefs.TotalCash);
        Assert.False(_run.Prefs.IsPurchased(2));
        Assert.Equal(g.myCars[2].carPrice.ToString(), Price);
    }

    [Fact]
    public void A_direct_choice_leaves_the_browse_position_and_SelectCar_keeps_carIndex()
    {
        var g = Open();
        _run.Click("Next Bike Button");
        _run.Click("Next Bike Button");
        Assert.Equal(2, g.carIndex);
        // SelectCar moves SeclectedCarIndex and the model but not carIndex, so the next browse
        // step goes from 2 to 3, not from 4 to 5.
        g.SelectCar(4);
        Assert.Equal((2, 4), (g.carIndex, g.SeclectedCarIndex));
        Assert.Equal(4, ShownModel(g));
        _run.Click("Next Bike Button");
        Assert.Equal((3, 3), (g.carIndex, ShownModel(g)));
    }

    [Fact]
    public void The_video_button_asks_the_video_hook_and_each_watched_video_adds_500()
    {
        var asked = new List<string>();
        // The hook can be set before the garage exists, because CarSelection.instance is read only
        // when a video is asked for. It pays out at once, as if the video had been watched to its
        // end.
        _run.World.GetService<VideoRewards>().Request = kind =>
        {
            asked.Add(kind);
            CarSelection.instance!.After_WatchVideo();
            return true;
        };
        var g = Open(coins: 40);
        _run.Click("Video Coins Button");
        _run.Click("Video Coins Button");
        Assert.Equal(new[] { CarSelection.VideoRewardKind, CarSelection.VideoRewardKind }, asked);
        // 40 + 2 × 500 = 1040. The mark below is 1 after two videos, so it is no count of them.
        Assert.Equal(1040, _run.Prefs.TotalCash);
        Assert.Equal("1040", g.TotalCash!.Text);
        Assert.Equal(1, _run.Prefs.Store.GetInt(PrefsKeys.VideoMarkCoin));
    }

    [Fact]
    public void Without_a_video_service_the_video_button_logs_that_none_is_available_and_gives_nothing()
    {
        Open(coins: 40);
        _run.Click("Video Coins Button");
        Assert.Equal(40, _run.Prefs.TotalCash);
        Assert.Contains(_run.World.Log.Entries, e => e.Message.Contains("not available") && e.Message.Contains(CarSelection.VideoRewardKind));
    }

    [Fact]
    public void The_turntable_turns_10_degrees_a_second_skips_the_press_frame_and_a_drag_on_the_bike_turns_it()
    {
        var g = Open();
        var table = _run.World.FindFirst<CarRotate>()!;
        Assert.Equal(10, table.Speed);
        Assert.True(table.isDrag);
        // The differences below are taken without wrapping, so they hold only while the yaw does
        // not pass from 360 to 0.
        float Yaw() => table.Transform.EulerAngles.Y;
        var before = Yaw();
        _run.Host.RunSeconds(1f);
        Assert.InRange(Yaw() - before, 9.5f, 10.5f);

        // The press frame: no turn.
        var area = _run.World.Find("Turntable Drag Area")!.GetComponent<UiRect>()!;
        var at = area.ScreenPointAt(0.5f, 0.5f);
        _run.World.Input.SetPointerPosition(at);
        // The pointer is brought to the middle of the area a frame before the press, so the press
        // frame has no pointer movement of its own. The yaw is read after this frame, which still
        // turns the table.
        _run.Host.Frame();
        before = Yaw();
        _run.World.Input.SetPointerButton(PointerButton.Left, true);
        _run.Host.Frame();
        Assert.Equal(before, Yaw(), 3);

        // A drag of 10 pixels to the right: 10 × 0.1 "Mouse X" × rotationSpeed degrees about the downward axis,
        // besides the turning.
        before = Yaw();
        _run.World.Input.SetPointerPosition(at + new Vector2(10f, 0f));
        _run.Host.Frame();
        // Read after the frame, so that it is the step that frame used.
        var dt = (float)_run.World.Time.DeltaTime;
        Assert.Equal(before - table.rotationSpeed + 10f * dt, Yaw(), 2);
        _run.World.Input.SetPointerButton(PointerButton.Left, false);
        _run.Host.Frame();

        // Without drag turning the same drag only lets it turn at its speed.
        table.isDrag = false;
        _run.World.Input.SetPointerButton(PointerButton.Left, true);
        // Spends the press frame, in which the table stands still, so that the frame measured next
        // is an ordinary one.
        _run.Host.Frame();
        before = Yaw();
        // From +10 to +30 is a move of 20 pixels, which would turn the table by 2 × rotationSpeed
        // if dragging still counted.
        _run.World.Input.SetPointerPosition(at + new Vector2(30f, 0f));
        _run.Host.Frame();
        Assert.Equal(before + 10f * (float)_run.World.Time.DeltaTime, Yaw(), 2);
        _ = g;
    }

    [Fact]
    public void The_garage_shows_its_studio_only_while_open_and_the_back_button_returns_to_the_main_screen()
    {
        Open();
        var stage = _run.World.Find("Garage Stage");
        Assert.NotNull(stage);
        Assert.True(stage.ActiveSelf);
        _run.Click("Back Button");
        Assert.False(stage.ActiveSelf);
        Assert.NotNull(_run.World.Find("Play Button"));
    }

    [Fact]
    public void A_stored_choice_of_a_bike_not_owned_opens_the_garage_on_bike_0_and_the_level_plays_a_valid_bike()
    {
        // Bike 4 is a valid index, but a new save owns only bike 0, so the garage falls back to
        // that one.
        _run.Prefs.SelectedCar = 4;
        var g = Open();
        Assert.Equal(0, ShownModel(g));
        Assert.Equal("Ready", Price);
        // 40 lies beyond the bikes, and the level takes the nearest index, the last one, without
        // asking whether it is owned.
        _run.Prefs.SelectedCar = 40;
        _run.Prefs.GameMode = GameMode.Level;
        _run.World.StartScene(GamePlayScene.BuildIndex);
        var gc = _run.World.FindFirst<GameController>()!;
        Assert.Equal(gc.player.Length - 1, gc.BikeIndex);
    }

    public void Dispose() => _run.Dispose();
}
