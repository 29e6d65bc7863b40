using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Ads;
using StuntBike.Engine.UI;
using StuntBike.Game.Audio;
using StuntBike.Game.Flow;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Menu;

/// <summary>
/// The menu scene "MainMenu" (build index 1): the main screen (play, garage, settings, share, more games,
/// rate, quit), the mode choice, the level list, the settings (volume, control type, consent withdrawal),
/// the garage screen, and the loading panel that leads into the level scene.
/// </summary>
public static class MenuScene
{
    public const string SceneName = "MainMenu";
    public const int BuildIndex = 1;

    /// <summary>Level buttons on one page of the level list (five across, two down).</summary>
    public const int LevelsPerPage = 10;

    public const int LoadingOrder = 100;
    public const int NoteOrder = 90;

    public static readonly UiColor Background = UiColor.FromHex("#0d1220");

    /// <summary>Builds the menu from the game's level files.</summary>
    public static void Build(World world) => Build(world, LevelNames(world));

    /// <summary>Builds the menu with a level list of these names, in play order.</summary>
    public static MenuController Build(World world, IReadOnlyList<string> levelNames)
    {
        EventSystem.EnsureExists(world);
        world.Time.TimeScale = 1f;
        MenuMusic.Ensure(world);
        var prefs = RunPrefs.Of(world);

        var root = UiBuilder.Panel(world, null, "Menu Screen", Background);
        root.Object.SetActive(false);
        var menu = root.Object.AddComponent<MenuController>();
        var levels = root.Object.AddComponent<LevelSelection>();
        var share = root.Object.AddComponent<ShareAppLink>();
        share.subject = GameLinks.ShareSubject;
        share.body = GameLinks.ShareBody;

        var coins = UiTheme.PillAt(world, root.Object, "Coins", UiTheme.TopRight, new Vector2(-24f, -24f), new Vector2(220f, 56f));
        var coinIcon = UiBuilder.Icon(world, coins.Object, "Coin Icon", UiIcon.Coin, new Vector2(40f, 40f), UiTheme.Gold);
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        var cash = UiTheme.Text(world, coins.Object, "Cash", prefs.TotalCash.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(150f, 48f), 32f, UiTheme.Gold, bold: true);
        cash.Alignment = TextAlign.Left;
        cash.Object.AddComponent<CashLabel>();

        var screens = new SceneObject?[5];
        screens[MenuController.MainScreen] = MainScreen(world, root.Object, menu, share);
        screens[MenuController.ModeScreen] = ModeScreen(world, root.Object, menu);
        screens[MenuController.LevelScreen] = LevelScreen(world, root.Object, menu, levels, levelNames);
        screens[MenuController.SettingsScreen] = SettingsScreen(world, root.Object, menu);
        screens[MenuController.GarageScreen] = GarageScreen(world, root, menu, cash);
        menu.allScreens = screens;
        LoadingPanel(world, levels);
        AdPlacements.AttachToMenu(world, root.Object, screens);
        CopiedNote(world, share);

        root.Object.SetActive(true);
        menu.SetScreens(MenuController.MainScreen);
        return menu;
    }

    private static IReadOnlyList<string> LevelNames(World world)
    {
        var loaded = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, world.Log);
        var names = new List<string>(loaded.Count);
        foreach (var l in loaded) names.Add(l.Available ? l.Title : l.Title + " (unavailable)");
        return names;
    }

    private static SceneObject Screen(World world, SceneObject root, string name)
    {
        var rect = UiBuilder.Rect(world, root, name);
        rect.Stretch();
        rect.Object.SetActive(false);
        return rect.Object;
    }

    private static void Heading(World world, SceneObject screen, string text, float size = 64f)
    {
        UiTheme.Text(world, screen, "Heading", text, UiTheme.Top, new Vector2(0f, -60f), new Vector2(900f, 90f), size, UiTheme.Primary, bold: true).ShrinkToFit = true;
    }

    private static Button BackButton(World world, SceneObject screen, MenuController menu)
    {
        var back = UiTheme.RoundButton(world, screen, "Back Button", UiIcon.ArrowLeft, UiTheme.TopLeft, new Vector2(24f, -24f), 72f, UiTheme.Calm);
        back.OnClick.AddListener(menu.Back);
        back.IsCancel = true;
        return back;
    }

    private static SceneObject MainScreen(World world, SceneObject root, MenuController menu, ShareAppLink share)
    {
        var s = Screen(world, root, "Main Screen");
        UiTheme.Text(world, s, "Title", "STUNT BIKE", UiTheme.Top, new Vector2(0f, -80f), new Vector2(900f, 120f), 100f, UiTheme.Primary, bold: true).ShrinkToFit = true;
        UiTheme.Text(world, s, "Subtitle", "Ramps, jumps and a lot of water below", UiTheme.Top, new Vector2(0f, -180f), new Vector2(900f, 44f), 30f, UiTheme.Muted);
        UiTheme.WideButton(world, s, "Play Button", "PLAY", UiIcon.Play, UiTheme.Go, new Vector2(0f, 50f), () => menu.SetScreens(MenuController.ModeScreen), 420f).DefaultFocus = true;
        UiTheme.WideButton(world, s, "Garage Button", "GARAGE", UiIcon.Star, UiTheme.Primary, new Vector2(0f, -40f), () => menu.SetScreens(MenuController.GarageScreen), 420f);
        UiTheme.WideButton(world, s, "Settings Button", "SETTINGS", UiIcon.Gear, UiTheme.Calm, new Vector2(0f, -130f), () => menu.SetScreens(MenuController.SettingsScreen), 420f);
        UiTheme.WideButton(world, s, "Share Button", "SHARE", UiIcon.ArrowRight, UiTheme.Calm, new Vector2(-390f, -250f), share.shareText, 240f);
        UiTheme.WideButton(world, s, "More Games Button", "MORE GAMES", UiIcon.Play, UiTheme.Calm, new Vector2(-130f, -250f), menu.MoreGame, 240f);
        UiTheme.WideButton(world, s, "Rate Button", "RATE US", UiIcon.Star, UiTheme.Calm, new Vector2(130f, -250f), menu.RateUs, 240f);
        UiTheme.WideButton(world, s, "Quit Button", "QUIT", UiIcon.Close, UiTheme.Danger, new Vector2(390f, -250f), menu.EixtGame, 240f);
        return s;
    }

    private static SceneObject ModeScreen(World world, SceneObject root, MenuController menu)
    {
        var s = Screen(world, root, "Mode Screen");
        Heading(world, s, "CHOOSE A MODE");
        BackButton(world, s, menu);
        ModeCard(world, s, "Free Mode Button", "FREE RIDE", "Ride any track at your own pace", UiIcon.Bolt, UiTheme.Primary, -400f, menu.FreeRide);
        var career = ModeCard(world, s, "Career Mode Button", "CAREER", "Open the levels one by one", UiIcon.Play, UiTheme.Go, 0f, menu.CareerMode);
        var trial = ModeCard(world, s, "Time Trial Mode Button", "TIME TRIAL", "Opens after three levels", UiIcon.Star, UiTheme.Video, 400f, menu.TimeTrialMode);

        var selection = s.AddComponent<ModeSelection>();
        selection.ButtonCarrierMode = career.Object;
        selection.lockCarrierMode = Lock(world, career.Object);
        selection.ButtonTimeTrailMode = trial.Object;
        selection.LockTimeTrai = Lock(world, trial.Object);
        career.Interactable = false;
        career.DefaultFocus = true;
        trial.Interactable = false;
        return s;
    }

    private static Button ModeCard(World world, SceneObject screen, string name, string title, string line, UiIcon icon, UiColor color, float x, Action onClick)
    {
        var size = new Vector2(340f, 300f);
        var b = UiBuilder.Button(world, screen, name, "", size, color, UiIcon.None);
        b.Rect.Place(UiTheme.Centre, new Vector2(x, -20f), size);
        var image = b.Object.GetComponent<Image>()!;
        image.CornerRadius = 26f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new UiColor(1f, 1f, 1f, 0.5f);
        var ic = UiBuilder.Icon(world, b.Object, "Icon", icon, new Vector2(110f, 110f), UiColor.White);
        ic.Rect.Place(UiTheme.Top, new Vector2(0f, -34f), new Vector2(110f, 110f));
        UiTheme.Text(world, b.Object, "Text", title, UiTheme.Centre, new Vector2(0f, -40f), new Vector2(320f, 56f), 44f, UiTheme.Ink, bold: true).ShrinkToFit = true;
        UiTheme.Text(world, b.Object, "Line", line, UiTheme.Centre, new Vector2(0f, -100f), new Vector2(310f, 40f), 24f, UiTheme.Ink).ShrinkToFit = true;
        b.OnClick.AddListener(onClick);
        return b;
    }

    private static SceneObject Lock(World world, SceneObject button)
    {
        var shade = UiBuilder.Image(world, button, "Lock", Vector2.Zero, new UiColor(0.02f, 0.03f, 0.06f, 0.55f), ImageShape.RoundedRectangle);
        shade.Rect.Stretch();
        shade.CornerRadius = 18f;
        shade.RaycastTarget = false;
        var icon = UiBuilder.Icon(world, shade.Object, "Lock Icon", UiIcon.Lock, new Vector2(70f, 70f), UiTheme.Gold);
        icon.Rect.Place(UiTheme.Centre, Vector2.Zero, new Vector2(70f, 70f));
        return shade.Object;
    }

    private static SceneObject LevelScreen(World world, SceneObject root, MenuController menu, LevelSelection levels, IReadOnlyList<string> names)
    {
        var s = Screen(world, root, "Level Screen");
        Heading(world, s, "CHOOSE A LEVEL");
        BackButton(world, s, menu);
        var count = names.Count;
        var pages = Math.Max(1, (count + LevelsPerPage - 1) / LevelsPerPage);
        var pager = s.AddComponent<LevelPages>();
        pager.pages = new SceneObject?[pages];
        var buttons = new SceneObject?[count];
        var locks = new SceneObject?[count];
        var size = new Vector2(200f, 170f);
        for (var p = 0; p < pages; p++)
        {
            var pageRect = UiBuilder.Rect(world, s, "Page " + (p + 1).ToString(CultureInfo.InvariantCulture));
            pageRect.Stretch();
            pager.pages[p] = pageRect.Object;
            for (var k = 0; k < LevelsPerPage; k++)
            {
                var i = p * LevelsPerPage + k;
                if (i >= count) break;
                var col = k % 5;
                var row = k / 5;
                var number = (i + 1).ToString(CultureInfo.InvariantCulture);
                var b = UiBuilder.Button(world, pageRect.Object, "Level " + number, "", size, UiTheme.Card, UiIcon.None);
                b.Rect.Place(UiTheme.Centre, new Vector2((col - 2) * 224f, 80f - row * 196f), size);
                var image = b.Object.GetComponent<Image>()!;
                image.CornerRadius = 22f;
                image.OutlineWidth = 3f;
                image.OutlineColor = UiTheme.Primary;
                UiTheme.Text(world, b.Object, "Number", number, UiTheme.Centre, new Vector2(0f, 22f), new Vector2(180f, 90f), 72f, UiTheme.Ink, bold: true);
                var name = UiTheme.Text(world, b.Object, "Name", names[i], UiTheme.Centre, new Vector2(0f, -52f), new Vector2(186f, 40f), 24f, UiTheme.Muted, bold: true);
                name.ShrinkToFit = true;
                name.Wrap = false;
                var level = i;
                b.OnClick.AddListener(() => levels.SetCurrentLevel(level));
                buttons[i] = b.Object;
                locks[i] = Lock(world, b.Object);
            }
        }
        levels.Levels = buttons;
        levels.tLevels_lock = locks;
        levels.levelNames = new string[count];
        for (var i = 0; i < count; i++) levels.levelNames[i] = names[i];

        var prev = UiTheme.RoundButton(world, s, "Previous Page Button", UiIcon.ArrowLeft, UiTheme.Bottom, new Vector2(-160f, 40f), 68f, UiTheme.Calm);
        prev.OnClick.AddListener(pager.PreviousPage);
        var next = UiTheme.RoundButton(world, s, "Next Page Button", UiIcon.ArrowRight, UiTheme.Bottom, new Vector2(160f, 40f), 68f, UiTheme.Calm);
        next.OnClick.AddListener(pager.NextPage);
        pager.pageText = UiTheme.Text(world, s, "Page Text", "", UiTheme.Bottom, new Vector2(0f, 50f), new Vector2(200f, 48f), 30f, UiTheme.Ink, bold: true);
        pager.previousButton = prev;
        pager.nextButton = next;
        pager.levelSelection = levels;
        TimeTrial.TimeTrialLevelList.AddTo(world, s, buttons);
        return s;
    }

    private static SceneObject SettingsScreen(World world, SceneObject root, MenuController menu)
    {
        var s = Screen(world, root, "Settings Screen");
        Heading(world, s, "SETTINGS");
        BackButton(world, s, menu);

        UiTheme.Text(world, s, "Volume Caption", "VOLUME", UiTheme.Centre, new Vector2(-420f, 150f), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        var slider = UiBuilder.Slider(world, s, "Volume Slider", new Vector2(560f, 26f), 0f, 1f, 1f);
        slider.Rect.Place(UiTheme.Centre, new Vector2(90f, 150f), new Vector2(560f, 26f));
        slider.OnValueChanged.AddListener(_ => menu.AdjustVolume());
        menu.volumeSlider = slider;
        slider.DefaultFocus = true;

        UiTheme.Text(world, s, "Controls Caption", "CONTROLS", UiTheme.Centre, new Vector2(-420f, 50f), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        var choices = new Image?[4];
        string[] labels = { "BUTTONS", "TILT", "WHEEL", "JOYSTICK" };
        string[] names = { "Control Buttons", "Control Tilt", "Control Wheel", "Control Joystick" };
        for (var i = 0; i < 4; i++)
        {
            var index = i;
            var b = UiTheme.WideButton(world, s, names[i], labels[i], UiIcon.None, UiTheme.Calm, new Vector2(-210f + i * 200f, 50f), () => menu.SetMobileController(index), 180f);
            var image = b.Object.GetComponent<Image>()!;
            image.OutlineColor = UiTheme.Primary;
            choices[i] = image;
        }
        menu.controlChoices = choices;
        UiTheme.Text(world, s, "Controls Note", "The keyboard always works. Tilt steers with the gamepad's left stick; the wheel and the joystick are dragged with the mouse.",
            UiTheme.Centre, new Vector2(90f, -30f), new Vector2(780f, 70f), 22f, UiTheme.Muted).Wrap = true;

        UiTheme.Text(world, s, "Privacy Caption", "PRIVACY", UiTheme.Centre, new Vector2(-420f, -130f), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        UiTheme.WideButton(world, s, "Withdraw Consent Button", "WITHDRAW CONSENT", UiIcon.Close, UiTheme.Danger, new Vector2(-20f, -130f), menu.WithdrawConsent, 380f);
        UiTheme.WideButton(world, s, "Privacy Policy Button", "POLICY", UiIcon.Star, UiTheme.Calm, new Vector2(300f, -130f), () => StuntBike.Engine.Platform.Links.Open(world, GameLinks.PrivacyPolicy), 220f);
        TimeTrial.GhostSetting.AddTo(world, s, -230f);
        return s;
    }

    private static SceneObject GarageScreen(World world, Image root, MenuController menu, Label cash)
    {
        // The garage fills this screen; the menu only opens it and comes back from it.
        var s = Screen(world, root.Object, "Garage Screen");
        Garage.GarageScreen.Build(world, s, cash, root);
        BackButton(world, s, menu);
        return s;
    }

    private static void LoadingPanel(World world, LevelSelection levels)
    {
        var screen = UiBuilder.Panel(world, null, "Level Loading Panel", Background);
        screen.Rect.SortOrder = LoadingOrder;
        levels.loadingLevelNo = UiTheme.Text(world, screen.Object, "Level Number", "", UiTheme.Centre, new Vector2(0f, 170f), new Vector2(800f, 100f), 84f, UiTheme.Primary, bold: true);
        levels.loadingLevelName = UiTheme.Text(world, screen.Object, "Level Name", "", UiTheme.Centre, new Vector2(0f, 90f), new Vector2(800f, 56f), 42f, UiTheme.Ink, bold: true);
        var bar = UiTheme.Bar(world, screen.Object, "Loading Bar", UiTheme.Centre, new Vector2(0f, -20f), new Vector2(640f, 34f), UiTheme.Primary);
        bar.FillAmount = 0f;
        var percent = UiTheme.Text(world, screen.Object, "Percent", "0%", UiTheme.Centre, new Vector2(0f, -76f), new Vector2(200f, 44f), 32f, UiTheme.Ink, bold: true);
        var tip = UiTheme.Text(world, screen.Object, "Tip", "", UiTheme.Centre, new Vector2(0f, -190f), new Vector2(960f, 90f), 30f, UiTheme.Muted);
        tip.Wrap = true;
        levels.loadingTip = tip;
        screen.Object.SetActive(false);
        AdPlacements.OnLoadingPanel(screen.Object, PanelType.Level_Loading);
        // The percentage follows the bar; the level list fills the bar itself.
        screen.Object.AddComponent<BarPercent>().bar = bar;
        screen.Object.GetComponent<BarPercent>()!.label = percent;
        // Opaque over the whole view: the host runs the loading frames without drawing what is behind.
        screen.Object.AddComponent<ViewCover>();
        levels.loadingBar = screen.Object;
        levels.loadingImg = bar;
    }

    private static void CopiedNote(World world, ShareAppLink share)
    {
        var note = UiTheme.PillAt(world, null!, "Copied Note", UiTheme.Bottom, new Vector2(0f, 8f), new Vector2(420f, 64f));
        note.Rect.SortOrder = NoteOrder;
        share.copiedText = UiTheme.Text(world, note.Object, "Text", "Copied", UiTheme.Centre, Vector2.Zero, new Vector2(400f, 50f), 32f, UiTheme.Gold, bold: true);
        note.Object.SetActive(false);
        share.copiedNote = note.Object;
    }
}
