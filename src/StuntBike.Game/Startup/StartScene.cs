/*
 * Assembles the opening scene as a set of hidden panels around one GDPRCompliance controller,
 * whose fields receive the references as each part is built. The controller is activated last; its
 * first frame fills in the consent texts, hooks up the accept button and picks between the consent
 * panel and the splash. From then on the controller alone switches the panels, so Build only has
 * to leave them inactive and wired.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Audio;
using StuntBike.Game.Ads;
using StuntBike.Game.Flow;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Menu;

namespace StuntBike.Game.Startup;

/// <summary>
/// The first scene (build index 0): the consent panel (until the player has accepted once), the splash
/// video and the loading panel, run by <see cref="GDPRCompliance"/>; then the menu, the scene after it.
/// </summary>
public static class StartScene
{
    public const string SceneName = "Start";
    /// <summary>
    /// Withdrawing consent loads scene 0 literally, and the menu is reached as this index plus one,
    /// so both this value and the order of the scenes matter.
    /// </summary>
    public const int BuildIndex = 0;

    public static readonly UiColor Background = UiColor.FromHex("#0d1220");

    public static void Build(World world)
    {
        EventSystem.EnsureExists(world);
        MenuMusic.Ensure(world);
        AdsSceneObjects.Build(world);
        var controllerObj = new SceneObject(world, "GDPRCompliance");
        // Inactive while its fields are filled: OnFirstFrame skips null references, so running it
        // too early would leave the labels empty and the accept button without its listener.
        controllerObj.SetActive(false);
        var gdpr = controllerObj.AddComponent<GDPRCompliance>();
        gdpr.companyName = GameLinks.CompanyName;

        BuildConsentPanel(world, gdpr);

        // The splash panel draws nothing of its own: the video shows under the interface.
        var splash = UiBuilder.Rect(world, null, "Splash Panel");
        splash.Stretch();
        var video = splash.Object.AddComponent<VideoPlayer>();
        video.Clip = SplashClip.Create();
        // Loading waits for IsPlaying to turn false. The clip has 90 frames at 30 per second, so a
        // looping video would hold the splash for 3 + 5 = 8 seconds and then log a warning.
        video.Loop = false;
        video.HoldLastFrame = true;
        splash.Object.SetActive(false);
        gdpr.splashPanel = splash.Object;
        gdpr.splashVideo = video;

        gdpr.loadingPanel = BuildLoadingPanel(world);
        // The consent panel is read over a live view of the game's first level.
        var backdrop = MenuBackdrop.Build(world, LevelLoader.LoadFolder(LevelLoader.DefaultFolder, world.Log));
        // Without a backdrop the field stays null and the controller's null-conditional calls pass
        // over it, so the consent panel still opens.
        if (backdrop != null)
        {
            backdrop.Object.SetActive(false);
            gdpr.backdrop = backdrop.Object;
        }
        controllerObj.SetActive(true);
    }

    private static void BuildConsentPanel(World world, GDPRCompliance gdpr)
    {
        var panel = UiBuilder.Panel(world, null, "GDPR Panel", MenuScene.Veil);
        var card = UiTheme.CardWithTitle(world, panel.Object, "", new Vector2(980f, 600f), UiTheme.Primary, UiIcon.Lock);
        card.GetComponent<Image>()!.Color = new UiColor(UiTheme.Card.R, UiTheme.Card.G, UiTheme.Card.B, 0.88f);
        // Finds the heading by the object names inside the card. If either name is not found, the
        // result is null and the controller leaves the heading unwritten.
        gdpr.headingTextObj = card.Transform.Find("Title Strip")?.Find("Title")?.Object.GetComponent<Label>();
        var company = UiTheme.Text(world, card, "Company Name", "", UiTheme.Top, new Vector2(0f, -112f), new Vector2(900f, 44f), 32f, UiTheme.Primary, bold: true);
        gdpr.CompanyNameTextObj = company;
        var body = UiTheme.Text(world, card, "Consent Text", "", UiTheme.Top, new Vector2(0f, -170f), new Vector2(900f, 300f), 27f, UiTheme.Ink);
        body.Alignment = TextAlign.TopLeft;
        body.Wrap = true;
        body.ShrinkToFit = true;
        gdpr.consentTextObj = body;
        // No click handler is passed because the controller adds ConsentGiven in its first frame;
        // adding it here as well would start the Loading routine twice per click.
        gdpr.consentOkay = UiTheme.WideButton(world, card, "Consent Button", "ACCEPT", UiIcon.Check, UiTheme.Go, new Vector2(170f, -226f), null, 320f);
        gdpr.consentOkay.DefaultFocus = true;
        UiTheme.WideButton(world, card, "Privacy Policy Button", "PRIVACY POLICY", UiIcon.Star, UiTheme.Calm, new Vector2(-170f, -226f),
            () => gdpr.OpenURL(GameLinks.PrivacyPolicy), 320f);
        panel.Object.SetActive(false);
        gdpr.gdprPanel = panel.Object;
    }

    private static SceneObject BuildLoadingPanel(World world)
    {
        var screen = UiBuilder.Panel(world, null, "Loading Panel", Background);
        UiTheme.Text(world, screen.Object, "Title", "STUNT BIKE", UiTheme.Centre, new Vector2(0f, 120f), new Vector2(800f, 110f), 96f, UiTheme.Primary, bold: true).ShrinkToFit = true;
        UiTheme.Text(world, screen.Object, "Loading", "LOADING", UiTheme.Centre, new Vector2(0f, 10f), new Vector2(400f, 50f), 36f, UiTheme.Ink, bold: true);
        var bar = UiTheme.Bar(world, screen.Object, "Loading Bar", UiTheme.Centre, new Vector2(0f, -60f), new Vector2(640f, 34f), UiTheme.Primary);
        bar.FillAmount = 0f;
        // Stays hidden until the splash is over; Loading then shows it for one frame before asking
        // for the menu scene.
        screen.Object.SetActive(false);
        screen.Object.AddComponent<LoadingAnimation>().loadingBar = bar;
        AdPlacements.OnLoadingPanel(screen.Object, PanelType.Splash_Loading);
        return screen.Object;
    }
}
