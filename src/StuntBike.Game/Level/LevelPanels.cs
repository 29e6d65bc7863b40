/*
 * Lays out the level scene's interface in code and hands what later code must reach to two
 * holders. The GameController receives the panel roots, except the fuel station's, along with the
 * two settings sliders and the loading bar; LevelSceneParts receives the buttons, rings, labels
 * and choice rows that other code wires or updates. Build runs the builders one after another, and
 * small helpers supply the repeated pieces: setting rows, choice buttons, reward rows, toasts and
 * rings. Where an action belongs to the controller, its method is bound on the spot. The class
 * keeps no state of its own, so gc and parts are complete only once Build has returned.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Ads;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Flow;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// Builds the panels of the level scene, all hidden at first: pause, settings, loading, level number,
/// level failed, respawn, level complete, booster offer with its not-enough-coins popup, the checkpoint and
/// fuel popups, out of time and fuel refill. Each is a modal card over a dimmed screen (the popups are
/// small banners), wired to the controller's operations.
/// </summary>
public static class LevelPanels
{
    /// <summary>
    /// Sort orders rise with what must cover what: popups at 10 lie under panels at 20, settings at
    /// 30 can open on top of the pause panel, and the loading screen at 100 covers them all. A new
    /// panel should take its place in this ladder by what it has to hide.
    /// </summary>
    public const int PopupOrder = 10;
    public const int PanelOrder = 20;
    public const int OverPanelOrder = 30;
    public const int LoadingOrder = 100;

    /// <summary>
    /// Call it once per scene, with the controller that will run that scene: the buttons are bound
    /// to this very instance. A second call would build a second set of objects and overwrite the
    /// references held in gc and parts, leaving the first set without an owner. The builders don't
    /// use each other's results, so their order carries no dependency.
    /// </summary>
    public static void Build(World world, GameController gc, LevelSceneParts parts)
    {
        Pause(world, gc);
        Settings(world, gc, parts);
        LevelNumber(world, gc);
        LevelFailed(world, gc);
        Respawn(world, gc, parts);
        Complete(world, gc, parts);
        Booster(world, gc, parts);
        OutOfTime(world, gc, parts);
        Refill(world, parts);
        Popups(world, gc);
        Loading(world, gc);
        NothingToPlay(world, gc);
    }

    /// <summary>
    /// Sits at OverPanelOrder, so an ordinary panel that happens to be open can't cover the
    /// message. The button leads home at once for a player who won't wait, and as the cancel button
    /// it answers Escape too.
    /// </summary>
    private static void NothingToPlay(World world, GameController gc)
    {
        var modal = UiTheme.Modal(world, "nothingToPlayPanel", OverPanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "CANNOT START", new Vector2(520f, 360f), UiTheme.Danger, UiIcon.Close);
        UiTheme.Text(world, card, "Message", "This level could not be loaded.\nBack to the menu in a moment.", UiTheme.Centre, new Vector2(0f, 50f), new Vector2(460f, 90f), 26f, UiTheme.Muted);
        UiTheme.WideButton(world, card, "Home Button", "MENU NOW", UiIcon.Home, UiTheme.Calm, new Vector2(0f, -90f), gc.Home).IsCancel = true;
        modal.AddComponent<Startup.LoadMenu>();
        gc.nothingToPlayPanel = modal;
    }

    /// <summary>
    /// The four buttons are stacked 82 apart (90, 8, -74, -156), so a fifth needs a taller card or
    /// a new spacing.
    /// </summary>
    private static void Pause(World world, GameController gc)
    {
        var modal = UiTheme.Modal(world, "pausePanel", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "PAUSED", new Vector2(420f, 470f), UiTheme.Primary, UiIcon.Pause);
        // RESUME must stay the one cancel button on this panel: LevelKeys answers P by clicking
        // whichever clickable buttons under pausePanel have IsCancel set, so a second one would be
        // pressed by the same key.
        UiTheme.WideButton(world, card, "Resume Button", "RESUME", UiIcon.Play, UiTheme.Go, new Vector2(0f, 90f), gc.ResumeButton).IsCancel = true;
        UiTheme.WideButton(world, card, "Settings Button", "SETTINGS", UiIcon.Gear, UiTheme.Calm, new Vector2(0f, 8f), gc.SettingMethod);
        UiTheme.WideButton(world, card, "Replay Button", "REPLAY", UiIcon.Replay, UiTheme.Primary, new Vector2(0f, -74f), gc.ReplayBUtton);
        UiTheme.WideButton(world, card, "Home Button", "HOME", UiIcon.Home, UiTheme.Danger, new Vector2(0f, -156f), gc.Home);
        gc.pausePanel = modal;
    }

    /// <summary>
    /// Rows are 80 apart, from 190 down to -130. A row's caption and its control are placed by
    /// separate calls, so both must be given the same y or they drift apart.
    /// </summary>
    private static void Settings(World world, GameController gc, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "settingPanel", OverPanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "SETTINGS", new Vector2(640f, 640f), UiTheme.Calm, UiIcon.Gear);

        Row(world, card, "VOLUME", UiIcon.Speaker, 190f);
        var volume = UiBuilder.Slider(world, card, "voulmeSlider", new Vector2(300f, 18f), 0f, 1f, 1f);
        volume.Rect.Place(UiTheme.Centre, new Vector2(110f, 190f), new Vector2(300f, 18f));
        // The listener is added after the slider has its starting value, so building the panel
        // doesn't call the controller. It drops the new value as well: SoundSetting takes no
        // argument, and the controller is given the slider itself through voulmeSlider.
        volume.OnValueChanged.AddListener(_ => gc.SoundSetting());
        gc.voulmeSlider = volume;

        Row(world, card, "VIEW DISTANCE", UiIcon.ArrowRight, 110f);
        var far = UiBuilder.Slider(world, card, "cameraSlider", new Vector2(300f, 18f), 20f, 600f, 200f);
        far.Rect.Place(UiTheme.Centre, new Vector2(110f, 110f), new Vector2(300f, 18f));
        // Works like the volume slider: the controller gets a bare signal and holds the slider
        // through cameraSlider. The range of 20 to 600 bounds the view distance a player can pick
        // here, with 200 as the value before any saved choice is put back.
        far.OnValueChanged.AddListener(_ => gc.Set_CamearClipingPlanes());
        gc.cameraSlider = far;

        // The choices below are kept across runs (LevelSettings puts the saved ones back at set-up).
        Row(world, card, "WATER", UiIcon.Star, 30f);
        // The order of the entries matters: SIMPLE is entry 0 and REFLECTIVE entry 1, the same
        // numbers that go to ChooseWater. Swapping the buttons without swapping the numbers would
        // make position and choice disagree.
        parts.WaterChoice = new ChoiceRow(UiTheme.Primary, UiTheme.Calm,
            (Choice(world, card, "Water Simple", "SIMPLE", new Vector2(30f, 30f)), () => LevelSettings.ChooseWater(gc, 0)),
            (Choice(world, card, "Water Reflective", "REFLECTIVE", new Vector2(190f, 30f)), () => LevelSettings.ChooseWater(gc, 1)));

        // Either choice sets the controller's button and tilt switches to opposite values, so the
        // two ways of steering are never both asked for. ControllerLayout is looked up when the
        // button is pressed, not now, so it may be filled in after Build; while it is null the
        // controller still switches, but the choice isn't passed on to the layout.
        Row(world, card, "STEERING", UiIcon.ArrowLeft, -50f);
        // The choice goes to the riding-controls kit's settings, so the menu and later levels keep it.
        parts.SteeringChoice = new ChoiceRow(UiTheme.Primary, UiTheme.Calm,
            (Choice(world, card, "Steer Buttons", "BUTTONS", new Vector2(30f, -50f)),
                () => { gc.ButtonControl(true); gc.TiltControl(false); gc.Set_TiltControl(false); parts.ControllerLayout?.Choose(MobileControllerKind.TouchButtons); }),
            (Choice(world, card, "Steer Tilt", "TILT", new Vector2(190f, -50f)),
                () => { gc.ButtonControl(false); gc.TiltControl(true); gc.Set_TiltControl(true); parts.ControllerLayout?.Choose(MobileControllerKind.Tilt); }));
        // Marks the entry that matches the stored setting, by its position in the row: Tilt gives
        // 1, and any other kind gives 0, so a kind this row doesn't offer shows as BUTTONS.
        parts.SteeringChoice.Show(RiderControlSettings.Of(world).MobileController == MobileControllerKind.Tilt ? 1 : 0);

        Row(world, card, "SCREEN PADS", UiIcon.Pause, -130f);
        // Three buttons share the room two take in the rows above, hence the width of 100 instead
        // of 150. Centred at 3, 110 and 217 they run from -47 to 267 with gaps of 7, close to the
        // -45 to 265 of the two-button rows.
        parts.ControlsChoice = new ChoiceRow(UiTheme.Primary, UiTheme.Calm,
            (Choice(world, card, "Pads Auto", "AUTO", new Vector2(3f, -130f), 100f), () => LevelSettings.ChooseOnScreenControls(gc, OnScreenControls.Automatic)),
            (Choice(world, card, "Pads On", "ON", new Vector2(110f, -130f), 100f), () => LevelSettings.ChooseOnScreenControls(gc, OnScreenControls.Always)),
            (Choice(world, card, "Pads Off", "OFF", new Vector2(217f, -130f), 100f), () => LevelSettings.ChooseOnScreenControls(gc, OnScreenControls.Never)));

        // As the cancel button it lets Escape close the settings alone, leaving the pause panel
        // beneath still open.
        UiTheme.WideButton(world, card, "Close Settings Button", "DONE", UiIcon.Check, UiTheme.Go, new Vector2(0f, -236f), gc.CloseSettingMethod, 260f).IsCancel = true;
        gc.settingPanel = modal;
    }

    /// <summary>
    /// Fills only the left part of a row: the icon spans -285 to -255 and the caption -250 to -50,
    /// measured from the card's centre. Controls must therefore start right of -50, as the sliders
    /// (-40) and choice buttons (-47 or -45) do. The caption shrinks instead of wrapping, so a long
    /// one such as VIEW DISTANCE stays on its line.
    /// </summary>
    private static void Row(World world, SceneObject card, string caption, UiIcon icon, float y)
    {
        var ic = UiBuilder.Icon(world, card, caption + " Icon", icon, new Vector2(30f, 30f), UiTheme.Primary);
        ic.Rect.Place(UiTheme.Centre, new Vector2(-270f, y), new Vector2(30f, 30f));
        var label = UiTheme.Text(world, card, caption + " Caption", caption, UiTheme.Centre, new Vector2(-150f, y), new Vector2(200f, 40f), 26f, UiTheme.Ink, bold: true);
        label.Alignment = TextAlign.Left;
        label.ShrinkToFit = true;
        label.Wrap = false;
    }

    /// <summary>
    /// Returns a button without an action; the ChoiceRow receives it paired with what it should do.
    /// It starts in Calm, the second of the two colours given to the rows, so it looks unchosen
    /// until its row marks it.
    /// </summary>
    private static Button Choice(World world, SceneObject card, string name, string text, Vector2 position, float width = 150f)
    {
        var b = UiBuilder.Button(world, card, name, text, new Vector2(width, 52f), UiTheme.Calm);
        b.Rect.Place(UiTheme.Centre, position, new Vector2(width, 52f));
        return b;
    }

    /// <summary>
    /// Stands alone at the root with no modal behind it, and ignores pointer hits, so it doesn't
    /// take touches meant for the riding controls while it is up.
    /// </summary>
    private static void LevelNumber(World world, GameController gc)
    {
        var banner = UiBuilder.Image(world, null, "levelNoPanel", new Vector2(520f, 120f), UiTheme.Card, ImageShape.RoundedRectangle);
        banner.Rect.Place(UiTheme.Centre, new Vector2(0f, 140f), new Vector2(520f, 120f));
        banner.Rect.SortOrder = PopupOrder;
        banner.CornerRadius = 26f;
        banner.OutlineWidth = 3f;
        banner.OutlineColor = UiTheme.Primary;
        banner.RaycastTarget = false;
        var title = UiTheme.Text(world, banner.Object, "Level Title", "LEVEL", UiTheme.Centre, new Vector2(0f, 16f), new Vector2(480f, 60f), 50f, UiTheme.Primary, bold: true);
        title.ShrinkToFit = true;
        var sub = UiTheme.Text(world, banner.Object, "Level Name", "", UiTheme.Centre, new Vector2(0f, -32f), new Vector2(480f, 36f), 26f, UiTheme.Muted);
        sub.ShrinkToFit = true;
        var slide = banner.Object.AddComponent<UiAnimator>();
        slide.Clip = UiClip.PopIn;
        slide.Duration = 0.45f;
        // LevelNumberBanner writes both labels when it is enabled, so the texts given above are
        // only placeholders. It skips labels that are still null, which keeps it harmless if it is
        // enabled before Bind has run.
        banner.Object.AddComponent<LevelNumberBanner>().Bind(title, sub);
        banner.Object.SetActive(false);
        // Added only after the banner is hidden, so that time already holds 3 when the banner is
        // first shown.
        banner.Object.AddComponent<Rules.HideObject>().time = 3;
        gc.levelNoPanel = banner.Object;
    }

    /// <summary>
    /// Neither button is made the cancel button, so Escape has nothing to press here and the player
    /// has to pick between trying again and going home.
    /// </summary>
    private static void LevelFailed(World world, GameController gc)
    {
        var modal = UiTheme.Modal(world, "levelFailPanel", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "LEVEL FAILED", new Vector2(460f, 380f), UiTheme.Danger, UiIcon.Close);
        UiTheme.Text(world, card, "Message", "The track won this time.", UiTheme.Centre, new Vector2(0f, 70f), new Vector2(400f, 40f), 26f, UiTheme.Muted);
        UiTheme.WideButton(world, card, "Replay Button", "TRY AGAIN", UiIcon.Replay, UiTheme.Primary, new Vector2(0f, -20f), gc.ReplayBUtton);
        UiTheme.WideButton(world, card, "Home Button", "HOME", UiIcon.Home, UiTheme.Calm, new Vector2(0f, -104f), gc.Home);
        gc.levelFailPanel = modal;
    }

    private static void Respawn(World world, GameController gc, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "RespawnPanel", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "CRASHED!", new Vector2(520f, 500f), UiTheme.Primary, UiIcon.Heart);
        UiTheme.Text(world, card, "Message", "Continue from the last checkpoint?", UiTheme.Centre, new Vector2(0f, 130f), new Vector2(460f, 40f), 26f, UiTheme.Muted);
        // The ring starts empty and gets no animator here, unlike the one on the out-of-time
        // panel: whoever holds parts has to move its FillAmount.
        parts.RespawnRing = Ring(world, card, "circlebar", new Vector2(0f, 30f), 130f, UiTheme.Primary);
        var heart = UiBuilder.Icon(world, card, "Ring Icon", UiIcon.Heart, new Vector2(56f, 56f), UiTheme.Health);
        heart.Rect.Place(UiTheme.Centre, new Vector2(0f, 30f), new Vector2(56f, 56f));
        // Both respawn buttons are created with no action and passed out through parts; until
        // listeners are added there, pressing them does nothing. The caption takes its amount from
        // Prices, so the charge made should come from the same constant.
        parts.RespawnCoinsButton = UiTheme.WideButton(world, card, "Respawn Coins Button", Prices.Caption("RESPAWN", Prices.Respawn), UiIcon.Coin, UiTheme.Go, new Vector2(0f, -96f), null, 340f);
        parts.RespawnVideoButton = UiTheme.WideButton(world, card, "Respawn Video Button", "WATCH VIDEO", UiIcon.Video, UiTheme.Video, new Vector2(0f, -176f), null, 340f);
        gc.RespawnPanel = modal;
    }

    /// <summary>
    /// LevelStars is added before the loop because the loop fills its arrays; the reward labels go
    /// to parts and read 0 until they are written.
    /// </summary>
    private static void Complete(World world, GameController gc, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "LevelComplete", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "LEVEL COMPLETE!", new Vector2(600f, 620f), UiTheme.Go, UiIcon.Star);
        // Three stars the run earns (all coins, no respawn, within par), each with what it stands for.
        var stars = modal.AddComponent<LevelStars>();
        for (var i = -1; i <= 1; i++)
        {
            // The middle star is larger and sits 10 higher than its neighbours, while the captions
            // share one line at 126.
            var size = i == 0 ? 84f : 66f;
            var star = UiBuilder.Icon(world, card, "Star", UiIcon.Star, new Vector2(size, size), UiTheme.Gold);
            star.Rect.Place(UiTheme.Centre, new Vector2(i * 170f, i == 0 ? 186f : 176f), star.Rect.Size);
            var caption = UiTheme.Text(world, card, "Star Caption", "", UiTheme.Centre, new Vector2(i * 170f, 126f), new Vector2(168f, 28f), 18f, UiTheme.Muted, bold: true);
            caption.ShrinkToFit = true;
            caption.Wrap = false;
            // Shifts the loop's -1, 0, 1 to slots 0, 1, 2, so the arrays run from left to right on
            // screen. A star and its caption share a slot and must stay paired.
            stars.stars[i + 1] = star;
            stars.captions[i + 1] = caption;
        }
        // Rows are 50 apart and 44 high, leaving a gap of 6 between them.
        parts.RewardPrevious = RewardRow(world, card, "previousCoinsText", "OLD BALANCE", 70f);
        parts.RewardEarned = RewardRow(world, card, "earndCoins", "REWARD", 20f);
        parts.RewardTotal = RewardRow(world, card, "totalCoinsText", "NEW BALANCE", -30f);
        UiTheme.WideButton(world, card, "Next Button", "NEXT LEVEL", UiIcon.ArrowRight, UiTheme.Go, new Vector2(0f, -130f), gc.NextBUtton, 360f);
        // The two lower buttons line up with NEXT LEVEL above: 170 wide and centred at -95 and 95,
        // they span -180 to 180 with a gap of 20, which matches its width of 360.
        UiTheme.WideButton(world, card, "Replay Button", "REPLAY", UiIcon.Replay, UiTheme.Primary, new Vector2(-95f, -218f), gc.ReplayBUtton, 170f);
        UiTheme.WideButton(world, card, "Home Button", "HOME", UiIcon.Home, UiTheme.Calm, new Vector2(95f, -218f), gc.Home, 170f);
        modal.AddComponent<CompletionOrbitView>();
        gc.LevelComplete = modal;
    }

    /// <summary>
    /// The name goes to the value label, not to the row, which is named after its caption. Only
    /// that label is returned, since it is the one part that changes later.
    /// </summary>
    private static Label RewardRow(World world, SceneObject card, string name, string caption, float y)
    {
        var pill = UiTheme.PillAt(world, card, caption + " Row", UiTheme.Centre, new Vector2(0f, y), new Vector2(400f, 44f));
        var c = UiTheme.Text(world, pill.Object, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(180f, 36f), 24f, UiTheme.Muted, bold: true);
        c.Alignment = TextAlign.Left;
        c.ShrinkToFit = true;
        c.Wrap = false;
        var coin = UiBuilder.Icon(world, pill.Object, "Coin", UiIcon.Coin, new Vector2(28f, 28f), UiTheme.Gold);
        coin.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(28f, 28f));
        // The inset of 54 clears the coin, which takes up 16 of margin plus 28 of width, 44 in
        // all; a bigger coin needs a bigger inset. Right alignment keeps the last digit in place
        // as the number grows.
        var value = UiTheme.Text(world, pill.Object, name, "0", new Vector2(1f, 0.5f), new Vector2(-54f, 0f), new Vector2(180f, 36f), 28f, UiTheme.Gold, bold: true);
        value.Alignment = TextAlign.Right;
        return value;
    }

    /// <summary>
    /// The not-enough-coins popup is a child of the modal rather than a panel of its own, so it can
    /// only be seen while the booster panel is open.
    /// </summary>
    private static void Booster(World world, GameController gc, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "boosterPanel", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "BOOSTER", new Vector2(520f, 480f), UiTheme.Boost, UiIcon.Bolt);
        var bolt = UiBuilder.Icon(world, card, "Big Bolt", UiIcon.Bolt, new Vector2(96f, 96f), UiTheme.Boost);
        bolt.Rect.Place(UiTheme.Centre, new Vector2(0f, 110f), new Vector2(96f, 96f));
        UiTheme.Text(world, card, "Message", "Hold the bolt button for extra power: a full charge lasts 20 s.", UiTheme.Centre, new Vector2(0f, 26f), new Vector2(440f, 70f), 24f, UiTheme.Muted);
        UiTheme.WideButton(world, card, "Buy Booster Button", Prices.Caption("BUY", Prices.Booster), UiIcon.Coin, UiTheme.Go, new Vector2(0f, -58f), gc.Booster_OnCoins, 340f);
        // Already wired to the controller, although it is also handed out through parts. Code that
        // receives it there must not add the same action again, or one press would run it twice.
        parts.BoosterVideoButton = UiTheme.WideButton(world, card, "Booster Video Button", "WATCH VIDEO", UiIcon.Video, UiTheme.Video, new Vector2(0f, -138f), gc.Booster_OnVideo, 340f);
        var back = UiTheme.RoundButton(world, card, "Back Button", UiIcon.Close, UiTheme.TopRight, new Vector2(18f, 18f), 60f, UiTheme.Danger);
        back.OnClick.AddListener(gc.GetBooster_Back);
        back.IsCancel = true;

        var popup = UiBuilder.Image(world, modal, "notEnoughCoins_Panel", new Vector2(420f, 200f), UiTheme.Card, ImageShape.RoundedRectangle);
        popup.Rect.Place(UiTheme.Centre, Vector2.Zero, new Vector2(420f, 200f));
        popup.CornerRadius = 24f;
        popup.OutlineWidth = 3f;
        popup.OutlineColor = UiTheme.Danger;
        var coin = UiBuilder.Icon(world, popup.Object, "Coin", UiIcon.Coin, new Vector2(44f, 44f), UiTheme.Gold);
        coin.Rect.Place(UiTheme.Centre, new Vector2(-150f, 40f), new Vector2(44f, 44f));
        UiTheme.Text(world, popup.Object, "Message", "NOT ENOUGH COINS", UiTheme.Centre, new Vector2(20f, 40f), new Vector2(300f, 44f), 30f, UiTheme.Danger, bold: true);
        var ok = UiTheme.WideButton(world, popup.Object, "OK Button", "OK", UiIcon.Check, UiTheme.Calm, new Vector2(0f, -44f), null, 180f);
        var popupObj = popup.Object;
        // Hides the popup alone, so the player returns to the booster offer and can still choose
        // the video.
        ok.OnClick.AddListener(() => popupObj.SetActive(false));
        ok.IsCancel = true;
        var pop = popupObj.AddComponent<UiAnimator>();
        pop.Clip = UiClip.PopIn;
        // The animator is left off, so showing the popup doesn't by itself play the pop-in: its
        // Enabled has to be turned on as well.
        pop.Enabled = false;
        popupObj.SetActive(false);
        gc.notEnoughCoins_Panel = popupObj;
        gc.boosterPanel = modal;
    }

    /// <summary>
    /// There is no close or cancel button: the ways on from this card are the two offers, whose
    /// actions are added through parts.
    /// </summary>
    private static void OutOfTime(World world, GameController gc, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "outofTime", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "OUT OF TIME", new Vector2(520f, 480f), UiTheme.Danger, UiIcon.Replay);
        parts.OutOfTimeRing = Ring(world, card, "circlebar", new Vector2(0f, 80f), 130f, UiTheme.Danger);
        // This ring fills by itself, with a Duration of 10. If the time allowed for the offer
        // changes, this number has to change with it, or the ring will no longer show the time
        // left.
        var ring = parts.OutOfTimeRing.Object.AddComponent<UiAnimator>();
        ring.Clip = UiClip.FillRing;
        ring.Duration = 10f;
        // The ring and the button below take their wording from the same label, so they can't
        // promise different amounts of extra time.
        UiTheme.Text(world, card, "Ring Text", Prices.ExtraTimeLabel, UiTheme.Centre, new Vector2(0f, 80f), new Vector2(120f, 40f), 28f, UiTheme.Ink, bold: true);
        parts.OutOfTimeCoinsButton = UiTheme.WideButton(world, card, "Extra Time Coins Button", Prices.Caption(Prices.ExtraTimeLabel, Prices.ExtraTime), UiIcon.Coin, UiTheme.Go, new Vector2(0f, -58f), null, 340f);
        parts.OutOfTimeVideoButton = UiTheme.WideButton(world, card, "Extra Time Video Button", "WATCH VIDEO", UiIcon.Video, UiTheme.Video, new Vector2(0f, -138f), null, 340f);
        gc.outofTime = modal;
    }

    /// <summary>
    /// Takes no controller: the panel, its buttons and the warning are reached through parts alone.
    /// </summary>
    private static void Refill(World world, LevelSceneParts parts)
    {
        var modal = UiTheme.Modal(world, "Fuel Refill Panel", PanelOrder);
        var card = UiTheme.CardWithTitle(world, modal, "FUEL STATION", new Vector2(520f, 460f), UiTheme.Fuel, UiIcon.FuelCan);
        var can = UiBuilder.Icon(world, card, "Big Can", UiIcon.FuelCan, new Vector2(90f, 90f), UiTheme.Fuel);
        can.Rect.Place(UiTheme.Centre, new Vector2(0f, 90f), new Vector2(90f, 90f));
        var notEnough = UiTheme.Text(world, card, "NotEnoughCoins", "NOT ENOUGH COINS", UiTheme.Centre, new Vector2(0f, 20f), new Vector2(400f, 40f), 28f, UiTheme.Danger, bold: true);
        // The warning starts hidden, and parts gets its object instead of the label, because it is
        // only switched on and off and its text stays the same.
        notEnough.Object.SetActive(false);
        parts.RefillNotEnoughCoins = notEnough.Object;
        parts.RefillCoinsButton = UiTheme.WideButton(world, card, "Refill Coins Button", Prices.Caption("REFILL", Prices.FuelRefill), UiIcon.Coin, UiTheme.Go, new Vector2(0f, -50f), null, 340f);
        parts.RefillVideoButton = UiTheme.WideButton(world, card, "Refill Video Button", "WATCH VIDEO", UiIcon.Video, UiTheme.Video, new Vector2(0f, -130f), null, 340f);
        var close = UiTheme.RoundButton(world, card, "Close Button", UiIcon.Close, UiTheme.TopRight, new Vector2(18f, 18f), 60f, UiTheme.Danger);
        var modalObj = modal;
        // Closing only hides the panel. Anything else that must happen on leaving the station has
        // to be added as a further listener on RefillCloseButton, which is handed out for other
        // code to reach.
        close.OnClick.AddListener(() => modalObj.SetActive(false));
        close.IsCancel = true;
        parts.RefillCloseButton = close;
        parts.RefillPanel = modal;
    }

    /// <summary>
    /// The two lower toasts can be up together: they are 56 high and 64 apart, which leaves 8
    /// between them.
    /// </summary>
    private static void Popups(World world, GameController gc)
    {
        gc.checkPointText = Toast(world, "checkPointText", "CHECKPOINT!", UiIcon.Check, UiTheme.CheckColour, new Vector2(0f, 190f), new Vector2(420f, 84f), 40f);
        gc.CheckPointUI = Toast(world, "CheckPointUI", "CHECKPOINT SAVED", UiIcon.Check, UiTheme.CheckColour, new Vector2(0f, -150f), new Vector2(360f, 56f), 26f);
        gc.fuelPointUI = Toast(world, "fuelPointUI", "FUEL FULL", UiIcon.FuelCan, UiTheme.Fuel, new Vector2(0f, -214f), new Vector2(300f, 56f), 26f);
    }

    /// <summary>
    /// Inner sizes follow from the height, so a toast scales as a whole. At 420 by 84 the corners
    /// are 42, the icon is 50.4 wide with a margin of 25.2, and the label gets 420 - 100.8 = 319.2,
    /// starting where the icon ends and leaving 25.2 on the right. The width must stay above 1.2
    /// times the height, or no room is left for text. No HideObject is added, so whoever shows a
    /// toast must also hide it.
    /// </summary>
    private static SceneObject Toast(World world, string name, string text, UiIcon icon, UiColor accent, Vector2 position, Vector2 size, float fontSize)
    {
        var toast = UiBuilder.Image(world, null, name, size, UiTheme.Card, ImageShape.RoundedRectangle);
        toast.Rect.Place(UiTheme.Centre, position, size);
        toast.Rect.SortOrder = PopupOrder;
        toast.CornerRadius = size.Y * 0.5f;
        toast.OutlineWidth = 3f;
        toast.OutlineColor = accent;
        toast.RaycastTarget = false;
        var ic = UiBuilder.Icon(world, toast.Object, "Icon", icon, new Vector2(size.Y * 0.6f, size.Y * 0.6f), accent);
        ic.Rect.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 0f), ic.Rect.Size);
        var label = UiTheme.Text(world, toast.Object, "Text", text, UiTheme.Centre, new Vector2(size.Y * 0.3f, 0f), new Vector2(size.X - size.Y * 1.2f, size.Y - 8f), fontSize, UiTheme.Ink, bold: true);
        label.ShrinkToFit = true;
        label.Wrap = false;
        var pop = toast.Object.AddComponent<UiAnimator>();
        pop.Clip = UiClip.PopIn;
        toast.Object.SetActive(false);
        return toast.Object;
    }

    /// <summary>
    /// The bar and the percentage are both set to zero by hand, so they agree before the filler
    /// first runs.
    /// </summary>
    private static void Loading(World world, GameController gc)
    {
        var screen = UiBuilder.Panel(world, null, "loadingPanel", UiColor.FromHex("#0d1220"));
        screen.Rect.SortOrder = LoadingOrder;
        var title = UiTheme.Text(world, screen.Object, "Title", "STUNT BIKE", UiTheme.Centre, new Vector2(0f, 120f), new Vector2(800f, 110f), 96f, UiTheme.Primary, bold: true);
        title.ShrinkToFit = true;
        UiTheme.Text(world, screen.Object, "Loading", "LOADING", UiTheme.Centre, new Vector2(0f, 10f), new Vector2(400f, 50f), 36f, UiTheme.Ink, bold: true);
        var bar = UiTheme.Bar(world, screen.Object, "Loading Bar", UiTheme.Centre, new Vector2(0f, -60f), new Vector2(640f, 34f), UiTheme.Primary);
        bar.FillAmount = 0f;
        var percent = UiTheme.Text(world, screen.Object, "Percent", "0%", UiTheme.Centre, new Vector2(0f, -116f), new Vector2(200f, 44f), 32f, UiTheme.Ink, bold: true);
        UiTheme.Text(world, screen.Object, "Tip", "Tip: lean back in the air to land on the rear wheel.", UiTheme.Bottom, new Vector2(0f, 60f), new Vector2(900f, 40f), 24f, UiTheme.Muted);
        // The filler starts whenever the panel is shown: it must be added to a hidden panel.
        screen.Object.SetActive(false);
        var filler = screen.Object.AddComponent<LoadingAnimation>();
        // The filler's references are set while the screen is still hidden, so they are in place
        // by the time showing it starts the filler.
        filler.loadingBar = bar;
        filler.loadingText = percent;
        screen.Object.AddComponent<LoadingTextFollower>().animation = filler;
        // Opaque over the whole view: the host runs the loading frames without drawing the level behind.
        screen.Object.AddComponent<ViewCover>();
        gc.loadingPanel = screen.Object;
        // The controller and the filler hold the same bar, so a change to how it fills has to take
        // both into account.
        gc.loadingImg = bar;
    }

    /// <summary>
    /// Stacks two images of equal size and thickness: a full track behind and a coloured ring in
    /// front that fills from the top. Only the front one is returned, and it starts at 0, so just
    /// the track shows at first; a FillAmount of 0.25 would colour a quarter of it. Keep both
    /// thicknesses equal, or the track will show along the edge of the filled part.
    /// </summary>
    private static Image Ring(World world, SceneObject parent, string name, Vector2 position, float diameter, UiColor color)
    {
        var back = UiBuilder.Image(world, parent, name + " Back", new Vector2(diameter, diameter), UiTheme.Track, ImageShape.Ring);
        back.Rect.Place(UiTheme.Centre, position, new Vector2(diameter, diameter));
        back.RingThickness = 0.22f;
        back.RaycastTarget = false;
        var ring = UiBuilder.Image(world, parent, name, new Vector2(diameter, diameter), color, ImageShape.Ring);
        ring.Rect.Place(UiTheme.Centre, position, new Vector2(diameter, diameter));
        ring.RingThickness = 0.22f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        return ring;
    }
}
