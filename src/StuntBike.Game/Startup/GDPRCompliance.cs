using System.Collections;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Game.Ads;
using StuntBike.Engine.Platform;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Startup;

/// <summary>
/// The first scene's controller: the consent panel until the player has accepted once, then the splash
/// video, then the loading panel and the menu scene (the scene after this one). The ad networks are started
/// on every launch, before the consent state is decided; the consent choice goes to the video network as
/// the metadata entry "gdpr" / "consent". Withdrawing consent (<see cref="WithdrawConsent"/>, from the menu's
/// settings) clears it and starts this scene again.
/// <para>The splash waits for the video to start and to end, each at most a bounded time
/// (<see cref="StartTimeout"/>, the clip's length plus <see cref="EndSlack"/>, in real seconds), so a video
/// that never starts or never ends still leads on to the menu, with a warning.</para>
/// </summary>
public sealed class GDPRCompliance : Behaviour
{
    public const string ConsentCategory = "gdpr";
    public const string ConsentKey = "consent";

    /// <summary>Real seconds the splash waits for the video's first frame before moving on.</summary>
    public const float StartTimeout = 3f;

    /// <summary>Real seconds past the clip's length the splash waits for its end before moving on.</summary>
    public const float EndSlack = 5f;

    private static readonly InstanceSlot<GDPRCompliance> Slot = new();

    /// <summary>The first scene's consent component of the game that is running (one per world: tests run several at once).</summary>
    public static GDPRCompliance? Instance => Slot.Get(World.Current);

    public SceneObject? splashPanel;
    public SceneObject? gdprPanel;

    /// <summary>The live level view the consent panel is read over (hidden once the splash covers the window).</summary>
    public SceneObject? backdrop;
    public SceneObject? loadingPanel;
    public Button? consentOkay;
    public VideoPlayer? splashVideo;
    public string companyName = "";
    public Label? headingTextObj;
    public Label? CompanyNameTextObj;
    public Label? consentTextObj;
    public string headingText = "Privacy Concerns & Data Usage";
    public string ConsentText =
        "collects and uses data about you to enable core gameplay, fulfil your purchases, tailor your game experince, improve your games, and provide you with customer service.\n\n" +
        "To help support our games, we ask you for consent for the collection and sharing of data about your ad personalization and measurements by our partners  ";

    private SavedState Prefs => RunPrefs.Of(World);

    protected override void OnCreated()
    {
        Time.TimeScale = 1f;
        Slot.Set(World, this);
        EventSystem.EnsureExists(World);
    }

    protected override void OnFirstFrame()
    {
        World.Log.Debug(Prefs.Store.GetInt(PrefsKeys.Privacy).ToString(CultureInfo.InvariantCulture));
        if (headingTextObj != null) headingTextObj.Text = headingText;
        if (CompanyNameTextObj != null) CompanyNameTextObj.Text = companyName;
        if (consentTextObj != null) consentTextObj.Text = ConsentText;
        consentOkay?.OnClick.AddListener(ConsentGiven);
        StartGame();
    }

    public void StartGame()
    {
        try
        {
            NoStartupAds.Of(World).InitAds();
        }
        catch (Exception)
        {
            // The ad start-up never holds up the game.
        }

        var privacy = Prefs.Store.GetInt(PrefsKeys.Privacy, 0);
        if (privacy == 0)
        {
            gdprPanel?.SetActive(true);
            backdrop?.SetActive(true);
            splashPanel?.SetActive(false);
            loadingPanel?.SetActive(false);
            Prefs.ControlSelected = 1;
        }
        else if (privacy == 1)
        {
            StartRoutine(Loading());
        }
    }

    public IEnumerator Loading()
    {
        gdprPanel?.SetActive(false);
        backdrop?.SetActive(false);
        splashPanel?.SetActive(true);
        var video = splashVideo;
        video?.Play();

        var waited = 0f;
        while (video != null && IsAlive(video) && video.Frame <= 0 && video.IsPlaying && waited < StartTimeout)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (video == null || !IsAlive(video) || video.Frame <= 0)
            World.Log.Warning("Splash: the video did not start; going on to the menu.", this);

        var limit = (video?.Clip?.Length ?? 0f) + EndSlack;
        waited = 0f;
        while (video != null && IsAlive(video) && video.IsPlaying && waited < limit)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        if (video != null && IsAlive(video) && video.IsPlaying)
            World.Log.Warning($"Splash: the video did not end within {limit:0.#} s; going on to the menu.", this);

        splashPanel?.SetActive(false);
        loadingPanel?.SetActive(true);
        // One frame of the loading panel on screen while the menu is built.
        yield return null;
        World.LoadScene(World.ActiveSceneIndex + 1);
    }

    public void ConsentGiven()
    {
        Prefs.Privacy = true;
        World.Log.Debug(Prefs.Store.GetInt(PrefsKeys.Privacy).ToString(CultureInfo.InvariantCulture));
        StartRoutine(Loading());
        VelmoGDPRCompliance();
    }

    public void ConsentWithDrawn() => WithdrawConsent(World, this);

    /// <summary>Clears the consent, tells the video network and starts the first scene again (the consent panel shows).</summary>
    public static void WithdrawConsent(World world, object? context = null)
    {
        RunPrefs.Of(world).Privacy = false;
        SendConsent(world, "false", context);
        world.LoadScene(0);
    }

    public void VelmoGDPRCompliance() => SendConsent(World, "true", this);

    public void VelmoConsentWithDrawn() => SendConsent(World, "false", this);

    private static void SendConsent(World world, string value, object? context)
    {
        try
        {
            NoStartupAds.Of(world).SetConsentMetadata(ConsentCategory, ConsentKey, value);
        }
        catch (Exception e)
        {
            world.Log.Exception(e, context);
        }
    }

    public void LoadingAds()
    {
        try
        {
            NoStartupAds.Of(World).ShowSplashLoadingAds();
        }
        catch (Exception)
        {
            // A missing interstitial changes nothing.
        }
    }

    public void OpenURL(string url) => Links.Open(World, url);

    protected override void OnDestroyed()
    {
        if (Slot.Get(World) == this) Slot.Set(World, null);
    }
}
