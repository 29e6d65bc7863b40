using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;
using StuntBike.Game.Startup;
using StuntBike.Game.State;
using StuntBike.Tests.Level;

namespace StuntBike.Tests.Menu;

/// <summary>
/// The real game from its first scene in the headless host, with a saved store of its own and recording
/// stand-ins for the ad hook, the system's link handler and the clipboard. Buttons are clicked by their
/// screen position through the event system.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    private readonly LevelRun _run = new();

    public MenuRun(bool withClipboard = true)
    {
        World.Services.Add<IStartupAds>(Ads);
        World.Services.Add<ILinkHandler>(LinkHandler);
        if (withClipboard) World.Services.Add<IClipboard>(Clipboard);
    }

    public World World => _run.World;

    public HeadlessHost Host => _run.Host;

    public SavedState Prefs => _run.Prefs;

    public string PrefsPath => _run.PrefsPath;

    /// <inheritdoc cref="LevelRun.OnDisk"/>
    public StuntBike.Engine.Storage.PrefsStore OnDisk() => _run.OnDisk();

    public RecordingAds Ads { get; } = new();

    public RecordingLinks LinkHandler { get; } = new();

    public RecordingClipboard Clipboard { get; } = new();

    public string Scene => World.ActiveSceneName;

    /// <summary>Starts the game at its first scene, as the window does.</summary>
    public void Launch()
    {
        World.StartScene(StartScene.BuildIndex);
        Host.Frame();
    }

    /// <summary>Starts the menu scene directly (a later visit: consent already given).</summary>
    public void OpenMenu()
    {
        World.StartScene(1);
        Host.Frame();
    }

    public void Click(string name, float fx = 0.5f, float fy = 0.5f) => _run.Click(name, fx, fy);

    public bool Shown(string name) => World.Find(name) != null;

    public SceneObject Object(string name) => World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown in {Scene}.");

    public bool RunUntilScene(string scene, int maxFrames = 3000) => Host.RunUntil(() => Scene == scene, maxFrames);

    /// <summary>From a first launch through consent and splash to the menu.</summary>
    public void AcceptAndReachMenu()
    {
        Launch();
        Click("Consent Button");
        Assert.True(RunUntilScene("MainMenu", 60 * 20), "the menu never came after the splash");
        Host.Frame();
    }

    public void Dispose() => _run.Dispose();

    internal sealed class RecordingAds : IStartupAds
    {
        public int InitCalls;
        public int InterstitialCalls;
        public bool ThrowOnInit;
        public bool ThrowOnConsent;
        public readonly List<(string Category, string Key, string Value)> Consent = new();

        public void InitAds()
        {
            InitCalls++;
            if (ThrowOnInit) throw new InvalidOperationException("ad start-up failed");
        }

        public void ShowSplashLoadingAds() => InterstitialCalls++;

        public void SetConsentMetadata(string category, string key, string value)
        {
            if (ThrowOnConsent) throw new InvalidOperationException("metadata refused");
            Consent.Add((category, key, value));
        }
    }

    internal sealed class RecordingLinks : ILinkHandler
    {
        public readonly List<Uri> Opened = new();
        public bool Missing;

        public void Open(Uri link)
        {
            if (Missing) throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
            Opened.Add(link);
        }
    }

    internal sealed class RecordingClipboard : IClipboard
    {
        public string? Text;
        public bool Refuses;

        public void SetText(string text)
        {
            if (Refuses) throw new InvalidOperationException("clipboard locked");
            Text = text;
        }
    }
}
