using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a watch-video button and tells the player what the button can do:
/// <list type="bullet">
/// <item>when a click started no video (none is ready yet), the caption says so for <see cref="ShowSeconds"/> of
/// real time and comes back; the offer's other buttons stay usable meanwhile;</item>
/// <item>when no video can come in this run at all (<see cref="RewardedVideoRouter.CanStillShow"/>: videos
/// switched off, or every network that could serve one failed for good), the button says
/// <see cref="UnavailableText"/> and cannot be pressed; it is looked at again every <see cref="RecheckSeconds"/>,
/// as new remote settings may bring videos back.</item>
/// </list>
/// </summary>
public sealed class VideoOfferNote : Behaviour
{
    public const string NoVideoText = "NO VIDEO YET";
    public const string UnavailableText = "NO VIDEOS";
    public const float ShowSeconds = 2f;
    public const float RecheckSeconds = 0.5f;

    /// <summary>What the button asks for ("Respawn", "Time", "Refill", "Booster", the garage's kind).</summary>
    public string request = "";

    private Button? _button;
    private Label? _label;
    private string _caption = "";
    private float _left;
    private float _recheck;
    private bool _unavailable;

    /// <summary>Puts the note on a button; its listener runs after the ones the button already has.</summary>
    public static VideoOfferNote AddTo(Button button, string request)
    {
        var note = button.Object.GetComponent<VideoOfferNote>() ?? button.Object.AddComponent<VideoOfferNote>();
        note._button = button;
        note.request = request;
        note._label = button.Object.Transform.Find("Text")?.Object.GetComponent<Label>();
        note._caption = note._label?.Text ?? "";
        button.OnClick.AddListener(note.AfterClick);
        return note;
    }

    /// <summary>The "no video yet" note is showing.</summary>
    public bool Showing => _left > 0f;

    /// <summary>No video can come for this button now: it says so and cannot be pressed.</summary>
    public bool Unavailable => _unavailable;

    private void AfterClick()
    {
        if (World.GetService<VideoRewards>().LastStarted || _label == null || _unavailable) return;
        _label.Text = NoVideoText;
        _left = ShowSeconds;
    }

    protected override void OnEnabled()
    {
        // Looked at as the offer opens, before the player can press it.
        _recheck = 0f;
        Recheck();
    }

    protected override void OnFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        _recheck -= dt;
        if (_recheck <= 0f) Recheck();
        if (_left <= 0f) return;
        _left -= dt;
        if (_left <= 0f && _label != null && !_unavailable) _label.Text = _caption;
    }

    private void Recheck()
    {
        _recheck = RecheckSeconds;
        if (string.IsNullOrEmpty(request)) return;
        var unavailable = !RewardedVideoRouter.CanStillShow(World, request);
        if (unavailable == _unavailable) return;
        _unavailable = unavailable;
        if (_button != null) _button.Interactable = !unavailable;
        if (_label == null) return;
        _left = 0f;
        _label.Text = unavailable ? UnavailableText : _caption;
    }

    protected override void OnDisabled()
    {
        if (_left > 0f && _label != null && !_unavailable) _label.Text = _caption;
        _left = 0f;
    }
}
