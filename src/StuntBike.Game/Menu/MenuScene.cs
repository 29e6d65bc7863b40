/*
 * Builds the menu's object tree in code and wires it to the behaviours that run it; after the
 * build, nothing here keeps state. The public overloads all end in the private Build, which makes
 * an inactive root, adds the controller, level list and share behaviours to it, builds one object
 * per screen, then activates the root and shows the main screen. The screen methods hand their
 * buttons, labels and arrays to those behaviours, so clicks go to the controller, the level list
 * or the pager. The backdrop comes last, and only when level files were given. Build order
 * matters: what is added later under a parent is drawn over what came before, and fields are
 * filled before the root goes active.
 */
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

    /// <summary>
    /// The loading panel and the copied note are roots of their own, outside the menu's tree, so
    /// these sort orders place them against each other and the menu.
    /// </summary>
    public const int LoadingOrder = 100;
    public const int NoteOrder = 90;

    /// <summary>
    /// Used for the loading panel, which has to be opaque because it also carries a ViewCover; the
    /// see-through colours below would not do there.
    /// </summary>
    public static readonly UiColor Background = UiColor.FromHex("#0d1220");

    /// <summary>The menu's own tint over the live level view behind it (the garage clears it for its studio).</summary>
    public static readonly UiColor Veil = new(0.05f, 0.07f, 0.12f, 0.22f);

    /// <summary>The see-through panels the menu's cards and button groups sit on.</summary>
    public static readonly UiColor Glass = new(0.07f, 0.1f, 0.17f, 0.74f);

    /// <summary>Builds the menu from the game's level files, with one of them seen behind it.</summary>
    public static void Build(World world) => Build(world, LevelLoader.LoadFolder(LevelLoader.DefaultFolder, world.Log));

    /// <summary>Builds the menu from these level slots (a broken file keeps its slot, shown unavailable).</summary>
    public static void Build(World world, IReadOnlyList<LoadedLevel> loaded)
    {
        // One name per slot, broken files included, so that index i means the same level in the
        // names, the buttons and the loaded files. Leaving out a broken slot would shift every
        // level after it.
        var names = new List<string>(loaded.Count);
        foreach (var l in loaded) names.Add(l.Available ? l.Title : l.Title + " (unavailable)");
        var menu = Build(world, names, loaded);
        // The menu is already active and on its main screen here, but its first SetScreens ran
        // while backdrop was still null.
        menu.backdrop = MenuBackdrop.Build(world, loaded);
        // Selecting the current screen again changes no screen; it applies the live-view rule to
        // the backdrop that has just been attached.
        menu.SetScreens(menu.CurrentScreen);
    }

    /// <summary>Builds the menu with a level list of these names, in play order.</summary>
    public static MenuController Build(World world, IReadOnlyList<string> levelNames) => Build(world, levelNames, null);

    /// <summary>Builds the menu; <paramref name="levelFiles"/>, when given, draws each level's picture on its button.</summary>
    private static MenuController Build(World world, IReadOnlyList<string> levelNames, IReadOnlyList<LoadedLevel>? levelFiles)
    {
        EventSystem.EnsureExists(world);
        // Puts time back to normal speed, whatever scale the world was left with before this
        // scene.
        world.Time.TimeScale = 1f;
        MenuMusic.Ensure(world);
        var prefs = RunPrefs.Of(world);

        var root = UiBuilder.Panel(world, null, "Menu Screen", Veil);
        // The root is switched off before any behaviour is added and back on only at the end, so
        // the menu never runs with its screens, slider or level arrays still missing.
        root.Object.SetActive(false);
        var menu = root.Object.AddComponent<MenuController>();
        var levels = root.Object.AddComponent<LevelSelection>();
        var share = root.Object.AddComponent<ShareAppLink>();
        share.subject = GameLinks.ShareSubject;
        share.body = GameLinks.ShareBody;

        // Built before the coins and the screens, so the bands lie behind them. The controller
        // keeps the group to hide it together with the backdrop on the garage screen.
        menu.shades = Shades(world, root.Object);
        // The coin counter hangs on the root and not on a screen, so it stays visible when
        // SetScreens changes screens. Its label is also passed to the garage.
        var coins = UiTheme.PillAt(world, root.Object, "Coins", UiTheme.TopRight, new Vector2(-24f, -24f), new Vector2(220f, 56f));
        var coinIcon = UiBuilder.Icon(world, coins.Object, "Coin Icon", UiIcon.Coin, new Vector2(40f, 40f), UiTheme.Gold);
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        var cash = UiTheme.Text(world, coins.Object, "Cash", prefs.TotalCash.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(150f, 48f), 32f, UiTheme.Gold, bold: true);
        cash.Alignment = TextAlign.Left;
        cash.Object.AddComponent<CashLabel>();

        // Slots are addressed by the controller's constants, because SetScreens compares the array
        // position with the index it is given. A new screen needs a new constant, a larger array
        // and an entry here.
        var screens = new SceneObject?[5];
        screens[MenuController.MainScreen] = MainScreen(world, root.Object, menu, share);
        screens[MenuController.ModeScreen] = ModeScreen(world, root.Object, menu);
        screens[MenuController.LevelScreen] = LevelScreen(world, root.Object, menu, levels, levelNames, levelFiles);
        screens[MenuController.SettingsScreen] = SettingsScreen(world, root.Object, menu);
        screens[MenuController.GarageScreen] = GarageScreen(world, root, menu, cash);
        // Must be set before SetScreens is called below: with the default empty array the index 0
        // would be out of range and CurrentScreen would stay -1.
        menu.allScreens = screens;
        LoadingPanel(world, levels);
        AdPlacements.AttachToMenu(world, root.Object, screens);
        CopiedNote(world, share);

        root.Object.SetActive(true);
        // Each screen was created inactive, so this call is what first puts one on show.
        menu.SetScreens(MenuController.MainScreen);
        return menu;
    }

    /// <summary>
    /// Makes an empty screen that fills its parent and is returned inactive. Callers add content to
    /// it and leave its active state to MenuController.SetScreens, which keeps at most one screen
    /// on.
    /// </summary>
    private static SceneObject Screen(World world, SceneObject root, string name)
    {
        var rect = UiBuilder.Rect(world, root, name);
        rect.Stretch();
        rect.Object.SetActive(false);
        return rect.Object;
    }

    /// <summary>
    /// Puts a title at the top of a screen with an accent bar under it. The bar's offset is the
    /// title's offset plus its height, 60 + 90 = 150, so change these numbers together. Longer text
    /// shrinks to stay inside the 900 by 90 box.
    /// </summary>
    private static void Heading(World world, SceneObject screen, string text, float size = 64f)
    {
        var heading = UiTheme.Text(world, screen, "Heading", text, UiTheme.Top, new Vector2(0f, -60f), new Vector2(900f, 90f), size, UiTheme.Primary, bold: true);
        heading.ShrinkToFit = true;
        Raised(heading);
        Accent(world, screen, "Heading Accent", new Vector2(0f, -150f), 180f);
    }

    /// <summary>Big text over the live view: a dark edge and a drop shadow keep it readable on any sky.</summary>
    private static void Raised(Label label, float shadow = 4f)
    {
        label.OutlineWidth = 2f;
        label.OutlineColor = new UiColor(0.03f, 0.04f, 0.08f, 0.9f);
        label.ShadowOffset = new Vector2(0f, shadow);
        label.ShadowColor = new UiColor(0f, 0f, 0f, 0.55f);
    }

    /// <summary>A short bar in the game's colour under a title.</summary>
    private static void Accent(World world, SceneObject parent, string name, Vector2 at, float width)
    {
        var bar = UiBuilder.Image(world, parent, name, new Vector2(width, 6f), UiTheme.Primary, ImageShape.RoundedRectangle);
        // Half the bar's height of 6, which makes its ends fully round.
        bar.CornerRadius = 3f;
        bar.RaycastTarget = false;
        bar.Rect.Place(UiTheme.Top, at, new Vector2(width, 6f));
    }

    /// <summary>A see-through rounded panel that groups what is drawn after it.</summary>
    private static Image GlassPanel(World world, SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        // Call this before adding the content it groups, or the panel covers that content. It
        // takes no pointer hits, so it never catches a click meant for a button. The image is
        // returned so that a caller can restyle it, as the logo plate does with its outline.
        var panel = UiBuilder.Image(world, parent, name, size, Glass, ImageShape.RoundedRectangle);
        panel.CornerRadius = 26f;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new UiColor(1f, 1f, 1f, 0.12f);
        panel.RaycastTarget = false;
        panel.Rect.Place(anchor, at, size);
        return panel;
    }

    /// <summary>Darker bands at the top and the bottom of the window, so the headings and the lower buttons stand out from the sky and the sea.</summary>
    private static SceneObject Shades(World world, SceneObject root)
    {
        var group = UiBuilder.Rect(world, root, "Shades");
        group.Stretch();
        // Bands of one faint shade laid over each other: the darkness fades out from the edge in small steps.
        const int bands = 8;
        for (var i = 0; i < bands; i++)
        {
            // Heights run from 24 for the first band to 24 + 7 * 24 = 192 for the last, all
            // measured from the same edge. The outermost 24 units therefore lie under eight
            // layers, about 36% dark in total (1 - 0.945^8), and the innermost 24 under one layer
            // of 5.5%.
            var h = 24f + i * 24f;
            var shade = new UiColor(0.02f, 0.03f, 0.07f, 0.055f);
            var top = UiBuilder.Image(world, group.Object, "Top Shade", new Vector2(0f, h), shade);
            top.RaycastTarget = false;
            top.Rect.Place(UiTheme.Top, Vector2.Zero, new Vector2(0f, h));
            // Place puts the band at the middle of the edge; these anchors, set after it, then
            // spread it from the left side to the right. That is why its own width is 0.
            top.Rect.AnchorMin = new Vector2(0f, 1f);
            top.Rect.AnchorMax = new Vector2(1f, 1f);
            var bottom = UiBuilder.Image(world, group.Object, "Bottom Shade", new Vector2(0f, h), shade);
            bottom.RaycastTarget = false;
            bottom.Rect.Place(UiTheme.Bottom, Vector2.Zero, new Vector2(0f, h));
            bottom.Rect.AnchorMin = new Vector2(0f, 0f);
            bottom.Rect.AnchorMax = new Vector2(1f, 0f);
        }
        return group.Object;
    }

    /// <summary>
    /// Adds the back button that the screens other than the main one share. Where it leads is
    /// decided in MenuController.Back from the current screen, so the button needs no target of its
    /// own. IsCancel ties it to Escape and the gamepad's B.
    /// </summary>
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
        // The logo: the name on a dark plate with the game's colour along its lower edge and a bolt either side.
        var plate = GlassPanel(world, s, "Logo Plate", UiTheme.Top, new Vector2(0f, -62f), new Vector2(760f, 172f));
        // Same colour as the title but at 0.55 alpha, in place of the faint white outline that
        // GlassPanel sets.
        plate.OutlineColor = new UiColor(UiTheme.Primary.R, UiTheme.Primary.G, UiTheme.Primary.B, 0.55f);
        var title = UiTheme.Text(world, s, "Title", "STUNT BIKE", UiTheme.Top, new Vector2(0f, -80f), new Vector2(900f, 120f), 100f, UiTheme.Primary, bold: true);
        title.ShrinkToFit = true;
        Raised(title, 6f);
        // Mirrored about the centre. A bolt's outer edge is at 330 + 32 = 362, which keeps it
        // inside the plate's half width of 380.
        foreach (var x in new[] { -330f, 330f })
        {
            var bolt = UiBuilder.Icon(world, s, "Logo Bolt", UiIcon.Bolt, new Vector2(64f, 64f), UiTheme.Gold);
            bolt.RaycastTarget = false;
            bolt.Rect.Place(UiTheme.Top, new Vector2(x, -104f), new Vector2(64f, 64f));
        }
        Accent(world, s, "Logo Accent", new Vector2(0f, -226f), 300f);
        var subtitle = UiTheme.Text(world, s, "Subtitle", "Ramps, jumps and a lot of water below", UiTheme.Top, new Vector2(0f, -180f), new Vector2(900f, 44f), 30f, UiTheme.Ink);
        Raised(subtitle, 2f);

        // Sits behind the three wide buttons: it is centred on the middle one at -40, with the
        // others 90 above and below, and is 56 wider than their 420.
        GlassPanel(world, s, "Main Buttons Panel", UiTheme.Centre, new Vector2(0f, -40f), new Vector2(476f, 296f));
        UiTheme.WideButton(world, s, "Play Button", "PLAY", UiIcon.Play, UiTheme.Go, new Vector2(0f, 50f), () => menu.SetScreens(MenuController.ModeScreen), 420f).DefaultFocus = true;
        UiTheme.WideButton(world, s, "Garage Button", "GARAGE", UiIcon.Star, UiTheme.Primary, new Vector2(0f, -40f), () => menu.SetScreens(MenuController.GarageScreen), 420f);
        UiTheme.WideButton(world, s, "Settings Button", "SETTINGS", UiIcon.Gear, UiTheme.Calm, new Vector2(0f, -130f), () => menu.SetScreens(MenuController.SettingsScreen), 420f);
        // Holds four buttons of width 240 with centres 260 apart, which leaves gaps of 20. The row
        // spans 2 * 390 + 240 = 1020, so the panel shows 20 beyond it at each end.
        GlassPanel(world, s, "Lower Buttons Panel", UiTheme.Centre, new Vector2(0f, -250f), new Vector2(1060f, 96f));
        UiTheme.WideButton(world, s, "Share Button", "SHARE", UiIcon.ArrowRight, UiTheme.Calm, new Vector2(-390f, -250f), share.shareText, 240f);
        UiTheme.WideButton(world, s, "More Games Button", "MORE GAMES", UiIcon.Play, UiTheme.Calm, new Vector2(-130f, -250f), menu.MoreGame, 240f);
        UiTheme.WideButton(world, s, "Rate Button", "RATE US", UiIcon.Star, UiTheme.Calm, new Vector2(130f, -250f), menu.RateUs, 240f);
        // Quitting goes through the controller because it flushes the saved state to its store
        // before it ends the program.
        UiTheme.WideButton(world, s, "Quit Button", "QUIT", UiIcon.Close, UiTheme.Danger, new Vector2(390f, -250f), menu.EixtGame, 240f);
        return s;
    }

    /// <summary>
    /// Builds three cards, 400 apart. Free ride has no lock and can be used at once; career and
    /// time trial start locked, and their buttons and locks are handed to ModeSelection.
    /// </summary>
    private static SceneObject ModeScreen(World world, SceneObject root, MenuController menu)
    {
        var s = Screen(world, root, "Mode Screen");
        Heading(world, s, "CHOOSE A MODE");
        BackButton(world, s, menu);
        ModeCard(world, s, "Free Mode Button", "FREE RIDE", "Ride any track at your own pace", UiIcon.Bolt, UiTheme.Primary, -400f, menu.FreeRide);
        var career = ModeCard(world, s, "Career Mode Button", "CAREER", "Open the levels one by one", UiIcon.Play, UiTheme.Go, 0f, menu.CareerMode);
        // The text repeats MenuController.TimeTrialOpensAt in words, so a change to that number
        // has to be made here too.
        var trial = ModeCard(world, s, "Time Trial Mode Button", "TIME TRIAL", "Opens after three levels", UiIcon.Star, UiTheme.Video, 400f, menu.TimeTrialMode);

        var selection = s.AddComponent<ModeSelection>();
        selection.ButtonCarrierMode = career.Object;
        selection.lockCarrierMode = Lock(world, career.Object, 64f, 26f);
        selection.ButtonTimeTrailMode = trial.Object;
        selection.LockTimeTrai = Lock(world, trial.Object, 64f, 26f);
        // Lock only draws the padlock and lets clicks through, so it is Interactable that keeps a
        // locked card from starting its mode.
        career.Interactable = false;
        career.DefaultFocus = true;
        trial.Interactable = false;
        return s;
    }

    /// <summary>
    /// Makes one mode button as a card. The button itself is created without text or icon, and the
    /// band, disc, picture and two lines are added as its children. These images take no pointer
    /// hits, so a click on them still reaches the button. The mode's colour is used for outline,
    /// band and disc alike.
    /// </summary>
    private static Button ModeCard(World world, SceneObject screen, string name, string title, string line, UiIcon icon, UiColor color, float x, Action onClick)
    {
        var size = new Vector2(340f, 300f);
        var b = UiBuilder.Button(world, screen, name, "", size, Glass, UiIcon.None);
        b.Rect.Place(UiTheme.Centre, new Vector2(x, -20f), size);
        var image = b.Object.GetComponent<Image>()!;
        image.CornerRadius = 26f;
        image.OutlineWidth = 3f;
        image.OutlineColor = color;
        // The mode's colour: a band along the top and a disc carrying its picture.
        var band = UiBuilder.Image(world, b.Object, "Band", new Vector2(size.X - 20f, 10f), color, ImageShape.RoundedRectangle);
        band.CornerRadius = 5f;
        band.RaycastTarget = false;
        band.Rect.Place(UiTheme.Top, new Vector2(0f, -10f), new Vector2(size.X - 20f, 10f));
        var disc = UiBuilder.Image(world, b.Object, "Disc", new Vector2(124f, 124f), color, ImageShape.Circle);
        disc.OutlineWidth = 3f;
        disc.OutlineColor = new UiColor(1f, 1f, 1f, 0.7f);
        disc.RaycastTarget = false;
        disc.Rect.Place(UiTheme.Top, new Vector2(0f, -32f), new Vector2(124f, 124f));
        var ic = UiBuilder.Icon(world, disc.Object, "Icon", icon, new Vector2(76f, 76f), UiColor.White);
        ic.RaycastTarget = false;
        ic.Rect.Place(UiTheme.Centre, Vector2.Zero, new Vector2(76f, 76f));
        var text = UiTheme.Text(world, b.Object, "Text", title, UiTheme.Centre, new Vector2(0f, -48f), new Vector2(320f, 56f), 44f, UiTheme.Ink, bold: true);
        text.ShrinkToFit = true;
        Raised(text, 3f);
        UiTheme.Text(world, b.Object, "Line", line, UiTheme.Centre, new Vector2(0f, -104f), new Vector2(310f, 40f), 24f, UiTheme.Muted).ShrinkToFit = true;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// What a locked button shows: a dimming shade over it and a padlock in a badge in its top-right corner,
    /// clear of the button's number and title.
    /// </summary>
    private static SceneObject Lock(World world, SceneObject button, float badge = 64f, float cornerRadius = 18f)
    {
        // The badge and the padlock are children of this shade, and the shade is what is returned,
        // so switching that one object shows or hides the whole lock. The corner radius should
        // equal the button's own (26 on mode cards, 22 on level buttons), or the dimming does not
        // follow its corners.
        var shade = UiBuilder.Image(world, button, "Lock", Vector2.Zero, new UiColor(0.02f, 0.03f, 0.06f, 0.55f), ImageShape.RoundedRectangle);
        shade.Rect.Stretch();
        shade.CornerRadius = cornerRadius;
        shade.RaycastTarget = false;
        var back = UiBuilder.Image(world, shade.Object, "Lock Badge", new Vector2(badge, badge), new UiColor(0.04f, 0.05f, 0.09f, 0.92f), ImageShape.Circle);
        back.OutlineWidth = 2f;
        back.OutlineColor = UiTheme.Gold;
        back.RaycastTarget = false;
        back.Rect.Place(UiTheme.TopRight, new Vector2(-10f, -10f), new Vector2(badge, badge));
        // The padlock takes 60% of the badge: 38.4 units on a badge of 64, 27.6 on one of 46.
        var icon = UiBuilder.Icon(world, back.Object, "Lock Icon", UiIcon.Lock, new Vector2(badge * 0.6f, badge * 0.6f), UiTheme.Gold);
        icon.RaycastTarget = false;
        icon.Rect.Place(UiTheme.Centre, Vector2.Zero, new Vector2(badge * 0.6f, badge * 0.6f));
        return shade.Object;
    }

    /// <summary>
    /// Builds the paged level buttons and passes them to the level list and the pager. Buttons,
    /// locks, marks and names are arrays in play order with one shared index, and files may be null
    /// when only names are known.
    /// </summary>
    private static SceneObject LevelScreen(World world, SceneObject root, MenuController menu, LevelSelection levels, IReadOnlyList<string> names, IReadOnlyList<LoadedLevel>? files)
    {
        var s = Screen(world, root, "Level Screen");
        Heading(world, s, "CHOOSE A LEVEL");
        BackButton(world, s, menu);
        var count = names.Count;
        // Rounds the page count up: 10 levels give 19 / 10 = 1 page and 11 give 20 / 10 = 2. With
        // no levels the division gives 0, and Max still leaves one empty page.
        var pages = Math.Max(1, (count + LevelsPerPage - 1) / LevelsPerPage);
        var pager = s.AddComponent<LevelPages>();
        pager.pages = new SceneObject?[pages];
        var buttons = new SceneObject?[count];
        var locks = new SceneObject?[count];
        // An entry stays null for a level that can be played; the flags further down are derived
        // from that.
        var unavailable = new SceneObject?[count];
        var size = new Vector2(200f, 170f);
        for (var p = 0; p < pages; p++)
        {
            var pageRect = UiBuilder.Rect(world, s, "Page " + (p + 1).ToString(CultureInfo.InvariantCulture));
            pageRect.Stretch();
            pager.pages[p] = pageRect.Object;
            for (var k = 0; k < LevelsPerPage; k++)
            {
                var i = p * LevelsPerPage + k;
                // The last page may be only partly filled: with 13 levels, page 2 stops after
                // three buttons.
                if (i >= count) break;
                var col = k % 5;
                var row = k / 5;
                var number = (i + 1).ToString(CultureInfo.InvariantCulture);
                var b = UiBuilder.Button(world, pageRect.Object, "Level " + number, "", size, Glass, UiIcon.None);
                // Columns are centred on the middle one and rows go downwards. For k = 7, col is 2
                // and row is 1, which gives x = 0 and y = 80 - 196 = -116.
                b.Rect.Place(UiTheme.Centre, new Vector2((col - 2) * 224f, 80f - row * 196f), size);
                var image = b.Object.GetComponent<Image>()!;
                image.CornerRadius = 22f;
                image.OutlineWidth = 3f;
                image.OutlineColor = UiTheme.Primary;
                // Without files, or with fewer files than names, the picture is built from null
                // data instead of reading past the end of the list.
                LevelPicture.Build(world, b.Object, files != null && i < files.Count ? files[i].Data : null, new Vector2(0f, -10f), new Vector2(size.X - 20f, 92f));
                var numberLabel = UiTheme.Text(world, b.Object, "Number", number, UiTheme.Centre, new Vector2(0f, 30f), new Vector2(84f, 72f), 64f, UiTheme.Ink, bold: true);
                Raised(numberLabel, 3f);
                var name = UiTheme.Text(world, b.Object, "Name", names[i], UiTheme.Centre, new Vector2(0f, -52f), new Vector2(186f, 40f), 24f, UiTheme.Ink, bold: true);
                name.ShrinkToFit = true;
                name.Wrap = false;
                var level = i;
                // Sends the zero-based index, while the label shows the number from 1: the button
                // marked 1 selects level 0. The lock added below lets clicks through, so a click
                // on a locked level arrives here too.
                b.OnClick.AddListener(() => levels.SetCurrentLevel(level));
                buttons[i] = b.Object;
                locks[i] = Lock(world, b.Object, 46f, 22f);
                if (files != null && i < files.Count && !files[i].Available)
                    unavailable[i] = UnavailableLevelMark.Build(world, b.Object, levels, i, 22f);
            }
        }
        levels.Levels = buttons;
        levels.tLevels_lock = locks;
        levels.unavailableMarks = unavailable;
        levels.unavailableLevels = new bool[count];
        // True exactly where a mark was built, so the flags and the marks on the buttons cannot
        // disagree.
        for (var i = 0; i < count; i++) levels.unavailableLevels[i] = unavailable[i] != null;
        UnavailableLevelMark.BuildNote(world, s, levels);
        levels.levelNames = new string[count];
        for (var i = 0; i < count; i++) levels.levelNames[i] = names[i];

        // The page row stands clear of the small banner at the bottom centre.
        var prev = UiTheme.RoundButton(world, s, "Previous Page Button", UiIcon.ArrowLeft, UiTheme.Bottom, new Vector2(-160f, 62f), 68f, UiTheme.Calm);
        prev.OnClick.AddListener(pager.PreviousPage);
        var next = UiTheme.RoundButton(world, s, "Next Page Button", UiIcon.ArrowRight, UiTheme.Bottom, new Vector2(160f, 62f), 68f, UiTheme.Calm);
        next.OnClick.AddListener(pager.NextPage);
        pager.pageText = UiTheme.Text(world, s, "Page Text", "", UiTheme.Bottom, new Vector2(0f, 72f), new Vector2(200f, 48f), 30f, UiTheme.Ink, bold: true);
        pager.previousButton = prev;
        pager.nextButton = next;
        pager.levelSelection = levels;
        // Comes after the loop because it is given the finished button array.
        TimeTrial.TimeTrialLevelList.AddTo(world, s, buttons);
        return s;
    }

    /// <summary>
    /// Builds the volume, control and privacy rows and gives the controller the slider and choice
    /// images it needs. Saved values are not read here; the controller shows them in its first
    /// frame.
    /// </summary>
    private static SceneObject SettingsScreen(World world, SceneObject root, MenuController menu)
    {
        var s = Screen(world, root, "Settings Screen");
        Heading(world, s, "SETTINGS");
        BackButton(world, s, menu);
        GlassPanel(world, s, "Settings Panel", UiTheme.Centre, new Vector2(-20f, -42f), new Vector2(1110f, 466f));

        UiTheme.Text(world, s, "Volume Caption", "VOLUME", UiTheme.Centre, new Vector2(-420f, 150f), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        // The starting value of 1 is only a placeholder until MenuController.SetSlider puts in the
        // saved volume, without raising the change event.
        var slider = UiBuilder.Slider(world, s, "Volume Slider", new Vector2(560f, 26f), 0f, 1f, 1f);
        slider.Rect.Place(UiTheme.Centre, new Vector2(90f, 150f), new Vector2(560f, 26f));
        // The new value is ignored because AdjustVolume reads it from menu.volumeSlider. It
        // returns early while that field is null, so the slider has to be assigned as well.
        slider.OnValueChanged.AddListener(_ => menu.AdjustVolume());
        menu.volumeSlider = slider;
        slider.DefaultFocus = true;

        UiTheme.Text(world, s, "Controls Caption", "CONTROLS", UiTheme.Centre, new Vector2(-420f, 50f), new Vector2(240f, 50f), 34f, UiTheme.Ink, bold: true).Alignment = TextAlign.Left;
        // The order is fixed by SetMobileController: 0 buttons, 1 tilt, 2 wheel, 3 joystick.
        // Labels, object names and images share that index, so reordering one of them alone would
        // make a button pick or light the wrong control type.
        var choices = new Image?[4];
        string[] labels = { "BUTTONS", "TILT", "WHEEL", "JOYSTICK" };
        string[] names = { "Control Buttons", "Control Tilt", "Control Wheel", "Control Joystick" };
        for (var i = 0; i < 4; i++)
        {
            // The copy is needed: a for loop has a single i that all its lambdas would share, and
            // after the loop each button would send 4, which matches no case.
            var index = i;
            var b = UiTheme.WideButton(world, s, names[i], labels[i], UiIcon.None, UiTheme.Calm, new Vector2(-210f + i * 200f, 50f), () => menu.SetMobileController(index), 180f);
            var image = b.Object.GetComponent<Image>()!;
            // Only the colour is set here. ShowControlChoice sets the width, 5 for the chosen type
            // and 0 for the rest, so the outline works as the selection mark.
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

    /// <summary>
    /// Passes the garage the root image as well as its own screen, because the veil it changes
    /// belongs to the root behind all screens. The back button is added after the garage's content
    /// so that it lies on top.
    /// </summary>
    private static SceneObject GarageScreen(World world, Image root, MenuController menu, Label cash)
    {
        // The garage fills this screen; the menu only opens it and comes back from it.
        var s = Screen(world, root.Object, "Garage Screen");
        Garage.GarageScreen.Build(world, s, cash, root);
        BackButton(world, s, menu);
        return s;
    }

    /// <summary>
    /// Builds the panel that covers the view while a level loads. It has no parent, so it does not
    /// depend on which menu screen is active, and it stays hidden until it is switched on through
    /// levels.loadingBar.
    /// </summary>
    private static void LoadingPanel(World world, LevelSelection levels)
    {
        var screen = UiBuilder.Panel(world, null, "Level Loading Panel", Background);
        screen.Rect.SortOrder = LoadingOrder;
        levels.loadingLevelNo = UiTheme.Text(world, screen.Object, "Level Number", "", UiTheme.Centre, new Vector2(0f, 170f), new Vector2(800f, 100f), 84f, UiTheme.Primary, bold: true);
        levels.loadingLevelName = UiTheme.Text(world, screen.Object, "Level Name", "", UiTheme.Centre, new Vector2(0f, 90f), new Vector2(800f, 56f), 42f, UiTheme.Ink, bold: true);
        var bar = UiTheme.Bar(world, screen.Object, "Loading Bar", UiTheme.Centre, new Vector2(0f, -20f), new Vector2(640f, 34f), UiTheme.Primary);
        // Starts empty, in step with the "0%" text below.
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
        // Mind the names: loadingBar is the whole panel, while loadingImg is the bar whose fill
        // shows the progress.
        levels.loadingBar = screen.Object;
        levels.loadingImg = bar;
    }

    /// <summary>
    /// Builds the hidden note for the share button and gives ShareAppLink both the pill, to switch
    /// on and off, and the label inside it. Like the loading panel it has no parent, so it is
    /// independent of the menu's screens.
    /// </summary>
    private static void CopiedNote(World world, ShareAppLink share)
    {
        var note = UiTheme.PillAt(world, null!, "Copied Note", UiTheme.Bottom, new Vector2(0f, 8f), new Vector2(420f, 64f));
        note.Rect.SortOrder = NoteOrder;
        share.copiedText = UiTheme.Text(world, note.Object, "Text", "Copied", UiTheme.Centre, Vector2.Zero, new Vector2(400f, 50f), 32f, UiTheme.Gold, bold: true);
        note.Object.SetActive(false);
        share.copiedNote = note.Object;
    }
}
