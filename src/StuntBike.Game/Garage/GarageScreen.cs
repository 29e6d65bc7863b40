using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Ads;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Garage;

/// <summary>
/// The garage screen of the menu: the bike on show on its turntable in the 3D view behind (drag it to turn it),
/// its name, properties card and price, the buy and choose buttons, browsing arrows and the three direct-choice
/// buttons, the "+500" video button and the not-enough-coins message. While the screen shows, its studio is
/// active and lights the scene, and the menu's backdrop lets the view through.
/// </summary>
public sealed class GarageScreen : Behaviour
{
    public const string BikeNameObject = "Bike Name";

    public CarSelection? selection;
    public SceneObject? stage;
    public Light? keyLight;

    /// <summary>The menu's backdrop behind every screen: see-through while the garage shows.</summary>
    public Image? backdrop;

    public Label? bikeName;
    public Label? inUse;

    private UiColor _backdropColour;
    private Light? _sunBefore;
    private int _shownIndex = -1;
    private int _shownSelected = -1;
    private float _titleClearOf = -1f;

    // Where the bike's name and the in-use line stand (from the top centre), and the room kept below a banner.
    private const float NameY = -40f;
    private const float InUseY = -112f;
    private const float TitleGap = 4f;
    private static readonly Vector2 NameSize = new(700f, 80f);
    private static readonly Vector2 InUseSize = new(500f, 36f);

    /// <summary>
    /// Builds the garage into <paramref name="screen"/> (a screen rectangle stretched over the window) with one
    /// entry per bike of the garage's files. <paramref name="cash"/> is the coin label to keep (the menu's own);
    /// without one the screen makes its own.
    /// </summary>
    public static GarageScreen Build(World world, SceneObject screen, Label? cash = null, Image? backdrop = null)
    {
        var designs = BikeCatalog.LoadDesigns(world);
        var stage = GarageStage.Build(world, designs);
        stage.Root.SetActive(false);

        var garage = screen.AddComponent<GarageScreen>();
        var selection = screen.AddComponent<CarSelection>();
        garage.selection = selection;
        garage.stage = stage.Root;
        garage.keyLight = stage.Key;
        garage.backdrop = backdrop;

        var cars = new Cars[designs.Count];
        for (var i = 0; i < designs.Count; i++)
        {
            cars[i] = new Cars
            {
                CarName = designs[i].Title,
                Car = stage.Models[i],
                CarProperties = designs[i].Available ? BikeSpecs.Of(designs[i]) : null,
                carPrice = designs[i].Price,
                Available = designs[i].Available,
            };
        }
        selection.myCars = cars;

        // The drag area over the bike comes first, so every control drawn after it stays on top of it.
        var drag = UiBuilder.Image(world, screen, "Turntable Drag Area", new Vector2(820f, 430f), new UiColor(0f, 0f, 0f, 0f));
        drag.Rect.Place(UiTheme.Centre, new Vector2(-200f, 10f), new Vector2(820f, 430f));
        drag.Object.AddComponent<GarageDragArea>().turntable = stage.Turntable;

        garage.bikeName = UiTheme.Text(world, screen, BikeNameObject, designs.Count > 0 ? designs[0].Title.ToUpperInvariant() : "", UiTheme.Top, new Vector2(0f, NameY), NameSize, 60f, UiTheme.Primary, bold: true);
        garage.bikeName.ShrinkToFit = true;
        garage.inUse = UiTheme.Text(world, screen, "In Use", "", UiTheme.Top, new Vector2(0f, InUseY), InUseSize, 26f, UiTheme.Go, bold: true);

        if (cash == null)
        {
            var pill = UiTheme.PillAt(world, screen, "Coins", UiTheme.TopRight, new Vector2(-24f, -24f), new Vector2(220f, 56f));
            var icon = UiBuilder.Icon(world, pill.Object, "Coin Icon", UiIcon.Coin, new Vector2(40f, 40f), UiTheme.Gold);
            icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
            cash = UiTheme.Text(world, pill.Object, "Cash", Prices.Amount(RunPrefs.Of(world).TotalCash), new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(150f, 48f), 32f, UiTheme.Gold, bold: true);
            cash.Alignment = TextAlign.Left;
        }
        selection.TotalCash = cash;

        var video = UiBuilder.Button(world, screen, "Video Coins Button", "+" + Prices.Amount(Prices.GarageVideo), new Vector2(220f, 60f), UiTheme.Video, UiIcon.Video);
        video.Rect.Place(UiTheme.TopRight, new Vector2(-24f, -92f), new Vector2(220f, 60f));
        video.OnClick.AddListener(selection.WatchVideo);

        selection.carProperties = BuildCard(world, screen);

        var prev = UiTheme.RoundButton(world, screen, "Previous Bike Button", UiIcon.ArrowLeft, new Vector2(0f, 0.5f), new Vector2(36f, 10f), 84f, UiTheme.Calm);
        prev.OnClick.AddListener(selection.PrevCar);
        var next = UiTheme.RoundButton(world, screen, "Next Bike Button", UiIcon.ArrowRight, new Vector2(1f, 0.5f), new Vector2(-430f, 10f), 84f, UiTheme.Calm);
        next.OnClick.AddListener(selection.NextCar);

        var direct = new Action[] { selection.Bike1, selection.Bike2, selection.Bike3 };
        for (var i = 0; i < direct.Length && i < cars.Length; i++)
        {
            var b = UiBuilder.Button(world, screen, $"Bike {i + 1} Button", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(64f, 64f), UiTheme.Calm);
            b.Rect.Place(UiTheme.BottomLeft, new Vector2(24f + i * 76f, 24f), new Vector2(64f, 64f));
            b.OnClick.AddListener(direct[i]);
        }

        var price = UiTheme.PillAt(world, screen, "Price", UiTheme.Bottom, new Vector2(-230f, 24f), new Vector2(240f, 68f));
        var coin = UiBuilder.Icon(world, price.Object, "Coin Icon", UiIcon.Coin, new Vector2(44f, 44f), UiTheme.Gold);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        selection.CarPrice = UiTheme.Text(world, price.Object, "Price Text", "Ready", new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(164f, 56f), 36f, UiTheme.Gold, bold: true);
        selection.CarPrice.Alignment = TextAlign.Left;

        selection.buy = UiBuilder.Button(world, screen, "Buy Button", "BUY", new Vector2(210f, 68f), UiTheme.Go, UiIcon.Coin);
        selection.buy.Rect.Place(UiTheme.Bottom, new Vector2(20f, 24f), new Vector2(210f, 68f));
        selection.buy.OnClick.AddListener(selection.PurchaseCar);
        selection.buy.Interactable = false;
        selection.select = UiBuilder.Button(world, screen, "Select Button", "RIDE THIS", new Vector2(230f, 68f), UiTheme.Primary, UiIcon.Check);
        selection.select.Rect.Place(UiTheme.Bottom, new Vector2(260f, 24f), new Vector2(230f, 68f));
        selection.select.OnClick.AddListener(selection.SelectedCar);

        var toast = UiBuilder.Image(world, screen, "Not Enough Cash", new Vector2(520f, 76f), UiTheme.Danger, ImageShape.RoundedRectangle);
        toast.CornerRadius = 22f;
        toast.Rect.Place(UiTheme.Centre, new Vector2(-200f, -150f), new Vector2(520f, 76f));
        toast.RaycastTarget = false;
        UiTheme.Text(world, toast.Object, "Text", "NOT ENOUGH COINS", UiTheme.Centre, Vector2.Zero, new Vector2(500f, 60f), 38f, UiTheme.Ink, bold: true);
        toast.Object.SetActive(false);
        selection.notEnoughCash = toast.Object;

        // As laid out before anyone presses a bike button: the first bike, owned, on show.
        if (cars.Length > 0) selection.carProperties.Show(cars[0].CarProperties);
        return garage;
    }

    private static PropertiesCard BuildCard(World world, SceneObject screen)
    {
        var card = UiBuilder.Image(world, screen, "Properties Card", new Vector2(380f, 330f), UiTheme.Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 22f;
        card.OutlineWidth = 3f;
        card.OutlineColor = UiTheme.CardEdge;
        card.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(380f, 330f));
        UiTheme.Text(world, card.Object, "Title", "PROPERTIES", UiTheme.Top, new Vector2(0f, -14f), new Vector2(340f, 44f), 30f, UiTheme.Primary, bold: true);
        var component = card.Object.AddComponent<PropertiesCard>();
        var names = new[] { "TOP SPEED", "ACCELERATION", "HANDLING", "GRIP", "WEIGHT" };
        var colours = new[] { UiTheme.Primary, UiTheme.Go, UiTheme.Boost, UiTheme.Fuel, UiTheme.Muted };
        for (var i = 0; i < names.Length; i++)
        {
            var y = -72f - i * 50f;
            UiTheme.Text(world, card.Object, names[i] + " Name", names[i], UiTheme.TopLeft, new Vector2(18f, y), new Vector2(190f, 24f), 20f, UiTheme.Muted, bold: true).Alignment = TextAlign.Left;
            var figure = UiTheme.Text(world, card.Object, names[i] + " Figure", "", UiTheme.TopRight, new Vector2(-18f, y), new Vector2(150f, 24f), 20f, UiTheme.Ink, bold: true);
            figure.Alignment = TextAlign.Right;
            var bar = UiTheme.Bar(world, card.Object, names[i] + " Bar", UiTheme.TopLeft, new Vector2(18f, y - 24f), new Vector2(344f, 16f), colours[i]);
            component.bars[i] = bar;
            component.figures[i] = figure;
        }
        return component;
    }

    protected override void OnEnabled()
    {
        if (SceneObject.IsAlive(stage)) stage!.SetActive(true);
        var settings = World.GetService<RenderSettings>();
        _sunBefore = settings.Sun;
        if (keyLight != null) settings.Sun = keyLight;
        if (backdrop != null && IsAlive(backdrop))
        {
            _backdropColour = backdrop.Color;
            backdrop.Color = _backdropColour.WithAlpha(0f);
        }
        _shownIndex = -1;
    }

    protected override void OnDisabled()
    {
        if (SceneObject.IsAlive(stage)) stage!.SetActive(false);
        var settings = World.GetService<RenderSettings>();
        if (settings.Sun == keyLight) settings.Sun = _sunBefore;
        if (backdrop != null && IsAlive(backdrop)) backdrop.Color = _backdropColour;
    }

    /// <summary>
    /// The bike's name and the in-use line stand just below a banner shown at the top of the screen (at their own
    /// place when it is higher or there is none), so the banner never covers them.
    /// </summary>
    private void KeepTitleClearOfBanner()
    {
        var top = World.GetService<BannerSpace>().TopTaken;
        if (top == _titleClearOf) return;
        _titleClearOf = top;
        var shift = MathF.Max(0f, top + TitleGap);
        bikeName?.Rect.Place(UiTheme.Top, new Vector2(0f, NameY - shift), NameSize);
        inUse?.Rect.Place(UiTheme.Top, new Vector2(0f, InUseY - shift), InUseSize);
    }

    protected override void OnFrame()
    {
        var s = selection;
        if (s == null) return;
        var index = s.SeclectedCarIndex;
        var chosen = RunPrefs.Of(World).SelectedCar;
        KeepTitleClearOfBanner();
        if (index == _shownIndex && chosen == _shownSelected) return;
        _shownIndex = index;
        _shownSelected = chosen;
        if (bikeName != null && index >= 0 && index < s.myCars.Length) bikeName.Text = s.myCars[index].CarName.ToUpperInvariant();
        if (inUse != null) inUse.Text = chosen == index && s.IsOwned(index) && s.myCars[index].Available ? "YOU RIDE THIS BIKE" : "";
    }
}
