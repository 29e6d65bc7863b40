using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.Services;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI;
using StuntBike.Game.Ads;
using StuntBike.Game.Level;
using StuntBike.Game.Menu;
using StuntBike.Game.Startup;
using StuntBike.Game.State;
using StuntBike.Tests.Services;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Ads;

/// <summary>
/// The game from its first scene in the headless host, with its ad services on a saved store and data folder of
/// its own, the remote settings read from a file of the test (<see cref="WriteRemote"/>), and networks that fill
/// every load of a known unit after <paramref name="latency"/> real seconds.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>Remote settings that switch every interstitial placement off (banners and rewarded videos stay on).</summary>
    public const string NoInterstitials = """
        { "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "FailAdsOnOff": false, "CompleteAdsOnOff": false, "PauseAdsOnOff": false }
        """;

    public AdsRun(string? remote = "{}", double latency = 0, string defaults = "{}", bool privacy = false)
    {
        World = new World(randomSeed: 5);
        var store = new PrefsStore(_folder.File("prefs.dat"));
        World.Services.Add(store);
        Prefs = World.Services.Add(new SavedState(store));
        Prefs.Privacy = privacy;
        IRemoteSettingsSource? source = null;
        if (remote != null)
        {
            WriteRemote(remote);
            source = new FileRemoteSettingsSource(RemotePath);
        }
        Services = AdsServices.Install(World, _folder.Path, new AdsServicesOptions
        {
            Source = source,
            FindSource = false,
            Networks = Networks(latency),
            DefaultDocument = defaults,
        });
        World.RegisterScene(StartScene.BuildIndex, StartScene.SceneName, StartScene.Build);
        World.RegisterScene(MenuScene.BuildIndex, MenuScene.SceneName, MenuScene.Build);
        World.RegisterScene(GamePlayScene.BuildIndex, GamePlayScene.SceneName, GamePlayScene.Build);
        Host = new HeadlessHost(World);
        // The cache and the source are read before the first frame, as they are in the window.
        Assert.True(Services.RemoteSettings.Running.Wait(TimeSpan.FromSeconds(5)));
    }

    /// <summary>The game's own network settings, made certain: every load of a known unit fills, no errors, short videos.</summary>
    public static AdNetworkSettingsFile Networks(double latency)
    {
        var file = AdNetworkSettingsFile.Load(AdNetworkSettingsFile.DefaultPath, new Log());
        foreach (var s in new[] { file.Primary, file.Secondary })
        {
            s.FillRate = 1;
            s.ErrorRate = 0;
            s.ShowFailureRate = 0;
            s.MinLatencySeconds = latency;
            s.MaxLatencySeconds = latency;
            s.VideoSeconds = 0.05;
            s.Seed = 11;
        }
        return file;
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public SavedState Prefs { get; }

    public AdsServices Services { get; }

    public string RemotePath => _folder.File("remote.json");

    public string DataFolder => _folder.Path;

    public AdsDataManager Record => AdsDataManager.InstanceIn(World) ?? throw new InvalidOperationException("no record");

    public AdsStarter Starter => AdsStarter.InstanceIn(World) ?? throw new InvalidOperationException("no ad start-up object");

    public void WriteRemote(string json) => File.WriteAllText(RemotePath, json);

    /// <summary>Starts the game at its first scene, as the window does.</summary>
    public void Launch()
    {
        World.StartScene(StartScene.BuildIndex);
        Host.Frame();
    }

    /// <summary>Frames (real time passing too) until the condition holds; false after the pump's limit.</summary>
    public bool Pump(Func<bool> condition, double seconds = ServicePump.DefaultSeconds) => ServicePump.Until(Host, condition, seconds);

    /// <summary>Frames until the start-up loading has run (0.5 s of game time) and every ad in the record has answered.</summary>
    public void LoadsSettled()
    {
        Host.RunSeconds(0.6f);
        Assert.True(Pump(() => LiveAds().All(a => a.State != AdLoadState.Loading) && Services.Primary.PendingWork == 0 && Services.MainThread.PendingCount == 0), "the loads did not finish");
        Host.Frame();
    }

    /// <summary>Fetches the remote settings again and lets their notification run.</summary>
    public void RefreshRemote(string json)
    {
        WriteRemote(json);
        Services.RemoteSettings.Refresh();
        Assert.True(Services.RemoteSettings.Running.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(Pump(() => Services.MainThread.PendingCount == 0));
    }

    public IEnumerable<NetworkAd> LiveAds()
    {
        var r = AdsDataManager.InstanceIn(World);
        if (r == null) yield break;
        foreach (var ad in new NetworkAd?[] { r.smallBanner, r.mediumBanner, r.largeBanner, r.adaptiveBanner, r.SplashLoadingInterstitial, r.LevelLoadingInterstitial, r.FailInterstitial, r.PasueInterstitial, r.CompleteInterstitial, r.rewardBasedVideoAd })
            if (ad != null) yield return ad;
    }

    /// <summary>Clicks the shown object of this name by its screen position.</summary>
    public void Click(string name)
    {
        var obj = World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown.");
        var point = obj.GetComponent<UiRect>()!.ScreenPointAt(0.5f, 0.5f);
        World.Input.SetPointerPosition(point);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, true);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, false);
        Host.Frame();
    }

    public List<string> LogLines() => World.Log.Snapshot().Select(e => e.Message).ToList();

    public void Dispose()
    {
        World.Shutdown();
        Prefs.Store.WaitForBackgroundWrite();
        _folder.Dispose();
    }
}
