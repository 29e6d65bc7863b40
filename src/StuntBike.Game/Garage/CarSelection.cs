using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Garage;

/// <summary>
/// The garage: browse the bikes, see each one's properties card and price, buy a bike with coins and choose the
/// bike to ride. A bike's number is its place in <see cref="myCars"/> (the level scene numbers its bikes alike);
/// ownership is "PurchasedCar" followed by the number (1 = owned; bike 0 always is), the coins "TotalCash", the
/// chosen bike "SelectedCar".
/// </summary>
public sealed class CarSelection : Behaviour
{
    /// <summary>What the garage's video button asks the rewarded-video service for.</summary>
    public const string VideoRewardKind = "GarageCoins";

    /// <summary>How long the not-enough-coins message shows, seconds.</summary>
    public const float NotEnoughCashSeconds = 2f;

    /// <summary>
    /// The live garage. Kept per world (the one running on this thread), so games side by side do not see each
    /// other's garage.
    /// </summary>
    public static CarSelection? instance
    {
        get => World.Current?.GetService<LiveGarage>().Garage;
        set
        {
            if (World.Current is { } world) world.GetService<LiveGarage>().Garage = value;
        }
    }

    public Transform? point1;
    public Transform? point2;

    /// <summary>Shows the properties card of the bike on show.</summary>
    public PropertiesCard? carProperties;

    /// <summary>The price of the bike on show, or "Ready" when it is owned.</summary>
    public Label? CarPrice;

    /// <summary>All bikes, in garage order.</summary>
    public Cars[] myCars = Array.Empty<Cars>();

    public bool isCarMove;

    /// <summary>Position of the bike on show.</summary>
    public int SeclectedCarIndex;

    public Button? buy;
    public Button? select;

    /// <summary>The player's coins.</summary>
    public Label? TotalCash;

    /// <summary>The not-enough-coins message.</summary>
    public SceneObject? notEnoughCash;

    /// <summary>Browse position of next/previous and the direct-choice buttons.</summary>
    public int carIndex;

    private Action? _hide;

    private SavedState Prefs => RunPrefs.Of(World);

    protected override void OnCreated() => World.GetService<LiveGarage>().Garage = this;

    protected override void OnDestroyed()
    {
        var live = World.GetService<LiveGarage>();
        if (live.Garage == this) live.Garage = null;
    }

    protected override void OnFirstFrame()
    {
        Prefs.SetPurchased(0);
        ShowCash();
    }

    public void Bike1() => Direct(0);

    public void Bike2() => Direct(1);

    public void Bike3() => Direct(2);

    private void Direct(int k)
    {
        carIndex = k;
        SelectCar(k);
        for (var i = 0; i < 3 && i < myCars.Length; i++) myCars[i].Car?.Object.SetActive(i == k);
        World.Log.Debug("car Index" + k.ToString(CultureInfo.InvariantCulture));
    }

    public void NextCar()
    {
        if (carIndex >= myCars.Length - 1)
        {
            carIndex = 0;
            SelectCar(0);
            return;
        }
        carIndex++;
        SelectCar(carIndex);
        World.Log.Debug("car Index" + carIndex.ToString(CultureInfo.InvariantCulture));
    }

    public void PrevCar()
    {
        if (carIndex <= 0)
        {
            carIndex = myCars.Length - 1;
            SelectCar(carIndex);
            return;
        }
        carIndex--;
        World.Log.Debug("carIndex" + carIndex.ToString(CultureInfo.InvariantCulture));
        SelectCar(carIndex);
    }

    /// <summary>Puts bike <paramref name="index"/> on show; <see cref="carIndex"/> stays where it was.</summary>
    public void SelectCar(int index)
    {
        SeclectedCarIndex = index;
        isCarMove = true;
        for (var i = 0; i < myCars.Length; i++) myCars[i].Car?.Object.SetActive(i == index);
        CarPurChaseCheck();
    }

    /// <summary>
    /// Refreshes the price label, the buttons and the properties card for the bike on show; an unavailable bike can be
    /// neither bought nor chosen.
    /// </summary>
    public void CarPurChaseCheck()
    {
        var s = SeclectedCarIndex;
        if (s < 0 || s >= myCars.Length) return;
        var car = myCars[s];
        var owned = IsOwned(s);
        if (select != null) select.Interactable = owned && car.Available;
        if (buy != null) buy.Interactable = !owned && car.Available;
        carProperties?.Show(car.CarProperties);
        if (CarPrice != null) CarPrice.Text = !car.Available ? "-" : owned ? "Ready" : car.carPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the bike on show when the coins reach its price; otherwise shows the not-enough-coins message for 2 s.</summary>
    public void PurchaseCar()
    {
        var s = SeclectedCarIndex;
        if (s < 0 || s >= myCars.Length || !myCars[s].Available) return;
        var price = myCars[s].carPrice;
        if (Prefs.TotalCash < price)
        {
            notEnoughCash?.SetActive(true);
            Schedule(_hide ??= HideNoEnoughCash, NotEnoughCashSeconds, nameof(HideNoEnoughCash));
            return;
        }
        World.Log.Debug("Purchase");
        Prefs.TrySpend(price);
        Prefs.SetPurchased(s);
        myCars[s].isPurchased = true;
        ShowCash();
        CarPurChaseCheck();
    }

    /// <summary>Hides the not-enough-coins message and drops every later scheduled hide.</summary>
    public void HideNoEnoughCash()
    {
        notEnoughCash?.SetActive(false);
        CancelScheduled(nameof(HideNoEnoughCash));
    }

    /// <summary>Stores the bike on show as the one to ride, when it is owned and can be ridden.</summary>
    public void SelectedCar()
    {
        var s = SeclectedCarIndex;
        if (s < 0 || s >= myCars.Length || !myCars[s].Available || !IsOwned(s)) return;
        Prefs.SelectedCar = s;
    }

    /// <summary>A watched garage video: 500 coins.</summary>
    public void After_WatchVideo()
    {
        Prefs.MarkVideoAsked(PrefsKeys.VideoMarkCoin);
        Prefs.AddCash(Prices.GarageVideo);
        ShowCash();
    }

    /// <summary>The "+500 coins" button: asks the rewarded-video service for a video, which calls <see cref="After_WatchVideo"/> once watched.</summary>
    public void WatchVideo() => VideoRewards.Ask(World, VideoRewardKind);

    public void CarMove() => isCarMove = true;

    /// <summary>Bike <paramref name="index"/> is owned (bike 0 always is).</summary>
    public bool IsOwned(int index) => index == 0 || Prefs.IsPurchased(index);

    private void ShowCash()
    {
        if (TotalCash != null) TotalCash.Text = Prices.Amount(Prefs.TotalCash);
    }

    private sealed class LiveGarage
    {
        public CarSelection? Garage;
    }
}
