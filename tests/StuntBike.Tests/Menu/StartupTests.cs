/*
 * Drives the first scene frame by frame through a MenuRun and checks what the player, the stored
 * settings and the ad network get to see. Each test builds its own run, sets up stored values or
 * failures, starts a scene, then clicks buttons or runs time on. Set-up that start-up must notice
 * has to come before the launch, because the panel is chosen and the ads are started during it.
 * Results are read from the GDPRCompliance panels, the settings, the recorded ad calls, the log
 * and the current scene name.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Startup;
using StuntBike.Game.State;

namespace StuntBike.Tests.Menu;

/// <summary>The first scene: consent on the first launch, the splash video, the loading panel and the menu.</summary>
public sealed class StartupTests
{
    [Fact]
    public void First_launch_shows_the_consent_panel_and_waits_for_the_player()
    {
        using var run = new MenuRun();
        run.Launch();
        var gdpr = run.World.FindFirst<GDPRCompliance>()!;
        Assert.True(gdpr.gdprPanel!.ActiveSelf);
        Assert.False(gdpr.splashPanel!.ActiveSelf);
        Assert.False(gdpr.loadingPanel!.ActiveSelf);
        Assert.Equal("Privacy Concerns & Data Usage", gdpr.headingTextObj!.Text);
        Assert.Equal(gdpr.companyName, gdpr.CompanyNameTextObj!.Text);
        Assert.NotEqual("", gdpr.companyName);
        // Three anchors pin the text without repeating it whole: its start, one paragraph break,
        // and its end with two trailing spaces, so trimming the body would fail here.
        var body = gdpr.consentTextObj!.Text;
        Assert.StartsWith("collects and uses data about you to enable core gameplay", body);
        Assert.Contains("customer service.\n\nTo help support our games", body);
        Assert.EndsWith("by our partners  ", body);
        Assert.Equal(1, run.Prefs.ControlSelected);
        Assert.Equal(1, run.Ads.InitCalls);

        // Twenty seconds without a click must change nothing: the consent panel has no time-out,
        // and silence is not taken as consent.
        run.Host.RunSeconds(20f);
        Assert.Equal("Start", run.Scene);
        Assert.True(gdpr.gdprPanel.ActiveSelf);
        Assert.False(gdpr.splashPanel.ActiveSelf);
        Assert.False(run.Prefs.Privacy);
        Assert.Empty(run.Ads.Consent);
    }

    [Fact]
    public void Accept_stores_consent_at_once_plays_the_splash_to_its_end_and_loads_the_menu()
    {
        using var run = new MenuRun();
        run.Launch();
        var gdpr = run.World.FindFirst<GDPRCompliance>()!;
        run.Click("Consent Button");
        Assert.True(run.Prefs.Privacy);
        // Checked before the test steps another frame, so neither the stored flag nor the network
        // call may wait for the splash to finish.
        Assert.Equal(new[] { ("gdpr", "consent", "true") }, run.Ads.Consent);
        Assert.False(gdpr.gdprPanel!.ActiveSelf);
        Assert.True(gdpr.splashPanel!.ActiveSelf);
        var video = gdpr.splashVideo!;
        Assert.True(video.IsPlaying);
        // The store on disk has the consent too.
        Assert.Equal(1, run.OnDisk().GetInt(PrefsKeys.Privacy));

        // Taken while the video is already playing, so the measured span covers the splash alone
        // and not the launch before it.
        var started = run.World.Time.UnscaledTime;
        Assert.True(run.Host.RunUntil(() => gdpr.loadingPanel!.ActiveSelf, 60 * 10));
        // The splash ran its whole clip, to its last frame.
        Assert.InRange(run.World.Time.UnscaledTime - started, SplashClip.FrameCount / SplashClip.FrameRate - 0.1, SplashClip.FrameCount / SplashClip.FrameRate + 0.2);
        // Frames count from zero, so the last one is FrameCount - 1.
        Assert.Equal(SplashClip.FrameCount - 1, video.Frame);
        Assert.False(gdpr.splashPanel.ActiveSelf);
        Assert.Equal("Start", run.Scene);
        Assert.True(run.RunUntilScene("MainMenu", 3));
        Assert.Equal(1, run.Ads.InitCalls);
        // The time-out paths also reach the menu but log a warning, so a quiet log proves that the
        // splash ended in the normal way.
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void Second_launch_goes_straight_to_the_splash_without_the_consent_panel()
    {
        using var run = new MenuRun();
        // Both values must be stored before Launch. The 0 differs from the 1 that a first launch
        // leaves, which shows that a later launch keeps the player's choice.
        run.Prefs.Privacy = true;
        run.Prefs.ControlSelected = 0;
        run.Launch();
        var gdpr = run.World.FindFirst<GDPRCompliance>()!;
        Assert.Equal(1, run.Ads.InitCalls);
        Assert.False(gdpr.gdprPanel!.ActiveSelf);
        Assert.True(gdpr.splashPanel!.ActiveSelf);
        Assert.True(gdpr.splashVideo!.IsPlaying);
        Assert.Equal(0, run.Prefs.ControlSelected);
        var consentSeen = false;
        // Looks before every frame, since a panel that flashed up briefly would be missed by a
        // check at the end. The |= keeps a single sighting.
        run.Host.BeforeFrame += _ => consentSeen |= run.World.Find("GDPR Panel") != null;
        Assert.True(run.RunUntilScene("MainMenu", 60 * 10));
        Assert.False(consentSeen);
        Assert.Empty(run.Ads.Consent);
    }

    [Fact]
    public void Withdrawing_consent_in_the_settings_clears_it_tells_the_network_and_shows_the_consent_panel_again()
    {
        using var run = new MenuRun();
        run.AcceptAndReachMenu();
        run.Click("Settings Button");
        run.Click("Withdraw Consent Button");
        Assert.False(run.Prefs.Privacy);
        // Only the newest entry is compared, because accepting consent earlier in the run records
        // entries too.
        Assert.Equal(("gdpr", "consent", "false"), run.Ads.Consent[^1]);
        // The scene change needs a frame to show, while the cleared flag and the network call
        // above are expected without one.
        run.Host.Frame();
        Assert.Equal("Start", run.Scene);
        Assert.True(run.World.FindFirst<GDPRCompliance>()!.gdprPanel!.ActiveSelf);
        // The ads are started once per pass through the first scene, and this is the second pass.
        Assert.Equal(2, run.Ads.InitCalls);
        run.Host.RunSeconds(5f);
        Assert.Equal("Start", run.Scene);
    }

    [Fact]
    public void Failing_ad_calls_never_stop_the_start_up()
    {
        using var run = new MenuRun();
        // Set before Launch, because the ads are started during it and a later flag would miss
        // that call.
        run.Ads.ThrowOnInit = true;
        run.Ads.ThrowOnConsent = true;
        run.Launch();
        Assert.True(run.World.FindFirst<GDPRCompliance>()!.gdprPanel!.ActiveSelf);
        run.Click("Consent Button");
        Assert.True(run.Prefs.Privacy);
        Assert.True(run.RunUntilScene("MainMenu", 60 * 10));
        // The start-up failure is dropped; the consent failure is logged as an exception.
        Assert.Single(run.World.Log.Entries, e => e.Level == LogLevel.Exception && e.Exception?.Message == "metadata refused");
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Exception?.Message == "ad start-up failed");
    }

    /// <summary>
    /// A row holds a part of the expected warning, the change that spoils the player, and the
    /// longest time in seconds that the way to the menu may take.
    /// </summary>
    public static TheoryData<string, Action<VideoPlayer>, float> StuckVideos => new()
    {
        // Never starts: no clip at all; the splash gives up at once, no later than its start time-out.
        { "did not start", v => v.Clip = null, GDPRCompliance.StartTimeout },
        // Never ends: a looping clip; the splash gives up after the clip's length and the slack.
        { "did not end", v => v.Loop = true, SplashClip.FrameCount / SplashClip.FrameRate + GDPRCompliance.EndSlack },
        // Starts but stands still on its first frame.
        { "did not start", v => v.PlaybackSpeed = 0f, GDPRCompliance.StartTimeout + SplashClip.FrameCount / SplashClip.FrameRate + GDPRCompliance.EndSlack },
    };

    [Theory]
    [MemberData(nameof(StuckVideos))]
    public void A_splash_video_that_never_starts_or_never_ends_still_leads_to_the_menu_with_a_warning(string warning, Action<VideoPlayer> spoil, float limit)
    {
        using var run = new MenuRun();
        run.Prefs.Privacy = true;
        run.World.StartScene(StartScene.BuildIndex);
        // The player is reachable only once the scene has started, so it is spoiled after
        // StartScene and before the test runs a frame.
        spoil(run.World.FindFirst<GDPRCompliance>()!.splashVideo!);
        var start = run.World.Time.UnscaledTime;
        Assert.True(run.RunUntilScene("MainMenu", 60 * 30));
        // The extra 0.2 s leaves room for whole frames and for the change of scene.
        Assert.True(run.World.Time.UnscaledTime - start <= limit + 0.2, $"took {run.World.Time.UnscaledTime - start} s");
        Assert.Contains(run.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(warning));
    }

    [Fact]
    public void Load_menu_loads_the_menu_five_game_seconds_after_its_first_frame()
    {
        using var run = new MenuRun();
        // A scene holding nothing but LoadMenu keeps the splash and consent logic out of the
        // timing.
        run.World.RegisterScene(7, "Holder", w => new SceneObject(w, "Holder").AddComponent<LoadMenu>());
        run.World.StartScene(7);
        // 4.9 s and then 0.2 s more bracket the five seconds: still waiting at 4.9, in the menu by
        // 5.1.
        run.Host.RunSeconds(4.9f);
        Assert.Equal("Holder", run.Scene);
        run.Host.RunSeconds(0.2f);
        Assert.Equal("MainMenu", run.Scene);
    }
}
