using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Services;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.Ads;

/// <summary>
/// How the ads look in the window, as UI of the game drawn by the host's UI renderer (and clicked through the
/// event system like any panel). Once a frame it follows the ad objects:
/// <list type="bullet">
/// <item>Banners: every shown, loaded banner of the record is a strip of its size (network units scaled to the
/// window) at its position, with its promotion; one that would lie over the level's riding controls is drawn at the
/// top centre instead (<see cref="BannerKeepOut"/>). No banner shows while a full-screen ad is up.</item>
/// <item>An interstitial (either network's picture) covers the window with its promotion; its close button (and
/// Escape) comes after <see cref="CloseDelaySeconds"/>.</item>
/// <item>A video (a rewarded video of either network, or the video network's interstitial video) plays a clip drawn
/// in code with a progress bar; a rewarded one can be skipped at once (no reward), an interstitial video once the
/// network allows it. A watched primary-network video closes itself <see cref="RewardHoldSeconds"/> after its end.</item>
/// </list>
/// While a full-screen ad is up the game's time scale is 0, the sound is paused and the panels' clips (which run in
/// real time, such as the out-of-time ring) stand still; when it goes, all are put back as they were, the time scale
/// as the game set it meanwhile (a new scene, a reward that resumes the game). It also has all input while it is up
/// (<see cref="StuntBike.Engine.Input.InputState.Captured"/>): the game beneath reads no key, button or click, and
/// nothing pressed meanwhile leaks out after it.
/// One overlay per game; it lives across scenes.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const string ObjectName = "Ad Overlay";
    public const int BannerOrder = 880;
    public const int CoverOrder = 900;
    public const float CloseDelaySeconds = 2f;
    public const float RewardHoldSeconds = 0.8f;

    /// <summary>
    /// Real seconds for which the spot of a gone ad's close or skip button still takes the pointer: the HUD's reset
    /// and music buttons lie beneath it, and a double click, or a click as a watched video closes itself, must not
    /// reach them.
    /// </summary>
    public const float ClickGuardSeconds = 0.4f;

    private readonly BannerStrip[] _banners = new BannerStrip[4];
    private SceneObject _interstitial = null!;
    private PromoArt _interArt = null!;
    private Button _closeButton = null!;
    private Label _closeNote = null!;
    private SceneObject _clip = null!;
    private PromoArt _clipArt = null!;
    private Image _clipBar = null!;
    private Label _clipTime = null!;
    private Label _clipNote = null!;
    private Button _skipButton = null!;
    private Label _skipText = null!;
    private Image _clickGuard = null!;
    private float _guardLeft;

    private object? _current;
    private float _upFor;
    private float _watchedFor;
    private int _shownSecond = -1;
    private bool _paused;
    private float _savedScale = 1f;
    private readonly List<UiAnimator> _held = new();

    /// <summary>The overlay of a game (null before the first scene made it).</summary>
    public static AdOverlay? Of(World world) => world.GetService<Holder>().Overlay is { } o && IsAlive(o) ? o : null;

    internal sealed class Holder
    {
        public AdOverlay? Overlay;
    }

    /// <summary>The full-screen ad on the screen now (an interstitial, a rewarded video, a video network show), or null.</summary>
    public object? Current => _current;

    /// <summary>A full-screen ad covers the game.</summary>
    public bool IsCovering => _current != null;

    public SceneObject InterstitialPanel => _interstitial;

    public SceneObject VideoPanel => _clip;

    public Button CloseButton => _closeButton;

    public Button SkipButton => _skipButton;

    /// <summary>What lies over a gone ad's close or skip button for <see cref="ClickGuardSeconds"/>.</summary>
    public SceneObject ClickGuard => _clickGuard.Object;

    /// <summary>The strip drawn for a banner kind (small, medium, large, adaptive).</summary>
    public SceneObject BannerObject(TargetBanner kind) => _banners[(int)kind].Root;

    /// <summary>Makes the game's overlay once; later calls return it.</summary>
    public static AdOverlay Create(World world)
    {
        if (Of(world) is { } existing) return existing;
        var root = new SceneObject(world, ObjectName);
        root.KeepAcrossScenes();
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Build(world, root);
        world.GetService<Holder>().Overlay = overlay;
        world.SceneLoaded += overlay.OnSceneLoaded;
        return overlay;
    }

    /// <summary>A rewarded video (of either network) is on the screen.</summary>
    public static bool IsVideoShowing(World world)
    {
        var r = AdsDataManager.InstanceIn(world);
        if (r?.rewardBasedVideoAd is { IsShowing: true }) return true;
        if (RewardedVideoController.InstanceIn(world)?.whichAd is { IsShowing: true }) return true;
        return AdsServices.Find(world)?.Video.Current is { IsOver: false };
    }

    private void Build(World world, SceneObject root)
    {
        var names = new[] { "Small Banner", "Medium Banner", "Large Banner", "Adaptive Banner" };
        for (var i = 0; i < _banners.Length; i++) _banners[i] = new BannerStrip(world, root, names[i]);

        var inter = UiBuilder.Panel(world, root, "Interstitial", UiColor.FromHex("#070a12"));
        inter.Rect.SortOrder = CoverOrder;
        _interstitial = inter.Object;
        _interArt = new PromoArt(world, _interstitial, new Vector2(900f, 520f));
        Badge(world, _interstitial);
        _closeButton = UiTheme.RoundButton(world, _interstitial, "Ad Close Button", UiIcon.Close, UiTheme.TopRight, new Vector2(-24f, -24f), 64f, UiTheme.Calm);
        _closeButton.OnClick.AddListener(CloseCurrent);
        _closeButton.IsCancel = true;
        _closeButton.DefaultFocus = true;
        _closeNote = UiTheme.Text(world, _interstitial, "Close Note", "", UiTheme.TopRight, new Vector2(-100f, -36f), new Vector2(300f, 40f), 24f, UiTheme.Muted);
        _closeNote.Alignment = TextAlign.Right;
        _interstitial.SetActive(false);

        var clip = UiBuilder.Panel(world, root, "Rewarded Video", UiColor.FromHex("#070a12"));
        clip.Rect.SortOrder = CoverOrder;
        _clip = clip.Object;
        _clipArt = new PromoArt(world, _clip, new Vector2(900f, 480f));
        Badge(world, _clip);
        _clipBar = UiTheme.Bar(world, _clip, "Video Progress", UiTheme.Bottom, new Vector2(0f, 64f), new Vector2(900f, 16f), UiTheme.Video);
        _clipBar.FillAmount = 0f;
        _clipTime = UiTheme.Text(world, _clip, "Video Time", "", UiTheme.Bottom, new Vector2(-390f, 96f), new Vector2(120f, 36f), 26f, UiTheme.Ink, bold: true);
        _clipNote = UiTheme.Text(world, _clip, "Video Note", "", UiTheme.Bottom, new Vector2(0f, 96f), new Vector2(600f, 36f), 26f, UiTheme.Gold, bold: true);
        _skipButton = UiTheme.WideButton(world, _clip, "Ad Skip Button", "SKIP", UiIcon.Close, UiTheme.Calm, Vector2.Zero, SkipCurrent, 300f);
        _skipButton.Rect.Place(UiTheme.TopRight, new Vector2(-24f, -24f), new Vector2(300f, 64f));
        _skipButton.IsCancel = true;
        _skipButton.DefaultFocus = true;
        _skipText = _skipButton.Object.Transform.Find("Text")!.Object.GetComponent<Label>()!;
        _clip.SetActive(false);

        // Clear and on top of everything; it takes the pointer where the ad's button was, a moment after the ad.
        _clickGuard = UiBuilder.Image(world, root, "Ad Click Guard", new Vector2(64f, 64f), UiColor.Clear);
        _clickGuard.Rect.SortOrder = CoverOrder;
        _clickGuard.Object.SetActive(false);
    }

    private static void Badge(World world, SceneObject parent)
    {
        var pill = UiBuilder.Image(world, parent, "Ad Badge", new Vector2(64f, 36f), UiTheme.Gold, ImageShape.RoundedRectangle);
        pill.Rect.Place(UiTheme.TopLeft, new Vector2(24f, -24f), new Vector2(64f, 36f));
        pill.RaycastTarget = false;
        UiTheme.Text(world, pill.Object, "Text", "AD", UiTheme.Centre, Vector2.Zero, new Vector2(60f, 32f), 24f, UiTheme.Card, bold: true);
    }

    protected override void OnFrame()
    {
        var world = World;
        var record = AdsDataManager.InstanceIn(world);
        var services = AdsServices.Find(world);
        var dt = Time.UnscaledDeltaTime;

        if (_paused && Time.TimeScale != 0f)
        {
            // The game resumed itself under the ad (a reward, a new scene): that is what comes back afterwards.
            _savedScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        var showing = FindShowing(world, record, services);
        // A full-screen ad has all input: keys, gamepad and clicks work its own buttons and reach nothing beneath,
        // and what is held when it goes stays unpressed until let go.
        world.Input.Captured = showing != null;
        if (!ReferenceEquals(showing, _current))
        {
            if (showing == null) GuardButtonSpot();
            _current = showing;
            _upFor = 0f;
            _watchedFor = 0f;
            _shownSecond = -1;
            if (showing != null) Pause();
            else Resume();
        }
        else if (showing != null)
        {
            _upFor += dt;
        }
        if (_guardLeft > 0f)
        {
            _guardLeft -= dt;
            if (_guardLeft <= 0f || showing != null)
            {
                _guardLeft = 0f;
                _clickGuard.Object.SetActive(false);
            }
        }

        ShowFullScreen(showing, dt);
        ShowBanners(record, services, showing != null);
    }

    /// <summary>The ad has gone: the close or skip button it showed leaves a guard over its spot for a moment.</summary>
    private void GuardButtonSpot()
    {
        var button = _closeButton.Object.ActiveInHierarchy ? _closeButton : _skipButton.Object.ActiveInHierarchy ? _skipButton : null;
        if (button == null) return;
        // Both buttons sit in the panel's top right corner, which is the canvas's; a margin round them for a hasty hand.
        const float margin = 16f;
        var r = button.Rect;
        _clickGuard.Rect.Place(UiTheme.TopRight, r.Position + new Vector2(margin, margin), r.Size + new Vector2(2f * margin, 2f * margin));
        _clickGuard.Object.SetActive(true);
        _guardLeft = ClickGuardSeconds;
    }

    private static object? FindShowing(World world, AdsDataManager? r, AdsServices? services)
    {
        if (r != null)
        {
            if (r.SplashLoadingInterstitial is { IsShowing: true } a) return a;
            if (r.LevelLoadingInterstitial is { IsShowing: true } b) return b;
            if (r.FailInterstitial is { IsShowing: true } c) return c;
            if (r.CompleteInterstitial is { IsShowing: true } d) return d;
            if (r.PasueInterstitial is { IsShowing: true } e) return e;
            if (r.rewardBasedVideoAd is { IsShowing: true } v) return v;
        }
        if (RewardedVideoController.InstanceIn(world)?.whichAd is { IsShowing: true } w) return w;
        if (services?.Video.Current is { IsOver: false } show) return show;
        return null;
    }

    private void Pause()
    {
        if (_paused) return;
        _paused = true;
        _savedScale = Time.TimeScale;
        Time.TimeScale = 0f;
        World.Audio.Paused = true;
        // A loading screen under the ad runs its frames at the pace of the screen again: the ad is watched in real time.
        ViewCover.Suspend(World, true);
        // The panels' clips run in real time (the out-of-time ring counts down at time scale 0): they wait too.
        _held.Clear();
        foreach (var animator in World.FindAll<UiAnimator>())
        {
            if (animator.Paused || !animator.IsPlaying) continue;
            animator.Paused = true;
            _held.Add(animator);
        }
    }

    private void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = _savedScale;
        World.Audio.Paused = false;
        ViewCover.Suspend(World, false);
        foreach (var animator in _held)
            if (IsAlive(animator)) animator.Paused = false;
        _held.Clear();
    }

    private void OnSceneLoaded(string scene)
    {
        if (!IsAlive(this) || !_paused) return;
        // The new scene set its own time scale: it is the one to come back to.
        _savedScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    private void ShowFullScreen(object? showing, float dt)
    {
        switch (showing)
        {
            case InterstitialAd ad:
                ShowInterstitial(ad.Content);
                break;
            case VideoAdShow { Kind: PlacementKind.Image } picture:
                ShowInterstitial(picture.Content);
                break;
            case VideoAdShow show:
                ShowClip(show.Content, show.Progress, show.Duration, show.Kind == PlacementKind.Rewarded || show.CanSkip, rewarded: show.Kind == PlacementKind.Rewarded, dt);
                break;
            case RewardBasedVideoAd shared:
                ShowClip(shared.Content, shared.Progress, shared.Duration, true, rewarded: true, dt);
                break;
            case RewardedAd own:
                ShowClip(own.Content, own.Progress, own.Duration, true, rewarded: true, dt);
                break;
            default:
                if (_interstitial.ActiveSelf) _interstitial.SetActive(false);
                if (_clip.ActiveSelf) _clip.SetActive(false);
                break;
        }
    }

    private void ShowInterstitial(Promotion? content)
    {
        if (_clip.ActiveSelf) _clip.SetActive(false);
        if (!_interstitial.ActiveSelf) _interstitial.SetActive(true);
        _interArt.Show(content);
        var canClose = _upFor >= CloseDelaySeconds;
        if (_closeButton.Object.ActiveSelf != canClose) _closeButton.Object.SetActive(canClose);
        var left = canClose ? 0 : (int)MathF.Ceiling(CloseDelaySeconds - _upFor);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            _closeNote.Text = left > 0 ? "You can close this ad in " + left.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    private void ShowClip(Promotion? content, float progress, double duration, bool canSkip, bool rewarded, float dt)
    {
        if (_interstitial.ActiveSelf) _interstitial.SetActive(false);
        if (!_clip.ActiveSelf) _clip.SetActive(true);
        _clipArt.Show(content);
        _clipArt.Animate(progress);
        _clipBar.FillAmount = progress;
        var watched = progress >= 1f;
        var left = watched ? 0 : (int)MathF.Ceiling((float)duration * (1f - progress));
        if (left != _shownSecond)
        {
            _shownSecond = left;
            _clipTime.Text = "0:" + left.ToString("00", CultureInfo.InvariantCulture);
            _clipNote.Text = !rewarded ? "" : watched ? "REWARD EARNED!" : "Watch to the end for your reward";
            _skipText.Text = watched ? "CLOSE" : rewarded ? "SKIP (NO REWARD)" : "SKIP";
        }
        if (_skipButton.Object.ActiveSelf != canSkip) _skipButton.Object.SetActive(canSkip);
        if (!watched) return;
        _watchedFor += dt;
        // A primary-network video stays up after its end until closed: it closes by itself.
        if (_watchedFor >= RewardHoldSeconds && _current is RewardBasedVideoAd or RewardedAd) CloseCurrent();
    }

    /// <summary>The close button (and Escape): ends the interstitial on the screen.</summary>
    public void CloseCurrent()
    {
        try
        {
            switch (_current)
            {
                case InterstitialAd ad: ad.Close(); break;
                case VideoAdShow show: show.Close(); break;
                case RewardBasedVideoAd shared: shared.Close(); break;
                case RewardedAd own: own.Close(); break;
            }
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    /// <summary>The skip button: a video ends before its end (a rewarded one pays nothing).</summary>
    public void SkipCurrent()
    {
        try
        {
            switch (_current)
            {
                case VideoAdShow { Kind: PlacementKind.Video } video: video.Skip(); break;
                default: CloseCurrent(); break;
            }
        }
        catch (Exception e)
        {
            World.Log.Exception(e, this);
        }
    }

    private void ShowBanners(AdsDataManager? r, AdsServices? services, bool covered)
    {
        var canvas = UiCanvas.Of(World);
        if (services != null)
        {
            var primary = services.Primary;
            primary.ScreenWidth = canvas.ScreenWidth;
            primary.ScreenHeight = canvas.ScreenHeight;
            primary.Density = canvas.Scale;
        }
        _banners[0].Follow(World, r?.smallBanner, covered, canvas);
        _banners[1].Follow(World, r?.mediumBanner, covered, canvas);
        _banners[2].Follow(World, r?.largeBanner, covered, canvas);
        _banners[3].Follow(World, r?.adaptiveBanner, covered, canvas);
        var top = 0f;
        for (var i = 0; i < _banners.Length; i++) top = MathF.Max(top, _banners[i].TopTaken(canvas));
        World.GetService<BannerSpace>().TopTaken = top;
    }

    protected override void OnDestroyed()
    {
        World.SceneLoaded -= OnSceneLoaded;
        World.Input.Captured = false;
        Resume();
    }
}
