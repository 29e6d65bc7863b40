using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Ads;

/// <summary>
/// Sits on a watch-video button: when a click started no video (none is ready), the button's caption says so for
/// <see cref="ShowSeconds"/> of real time and comes back; the offer's other buttons stay usable meanwhile.
/// </summary>
public sealed class VideoOfferNote : Behaviour
{
    public const string NoVideoText = "NO VIDEO YET";
    public const float ShowSeconds = 2f;

    private Label? _label;
    private string _caption = "";
    private float _left;

    /// <summary>Puts the note on a button; its listener runs after the ones the button already has.</summary>
    public static VideoOfferNote AddTo(Button button)
    {
        var note = button.Object.GetComponent<VideoOfferNote>() ?? button.Object.AddComponent<VideoOfferNote>();
        note._label = button.Object.Transform.Find("Text")?.Object.GetComponent<Label>();
        button.OnClick.AddListener(note.AfterClick);
        return note;
    }

    /// <summary>The note is showing.</summary>
    public bool Showing => _left > 0f;

    private void AfterClick()
    {
        if (World.GetService<VideoRewards>().LastStarted || _label == null) return;
        if (_left <= 0f) _caption = _label.Text;
        _label.Text = NoVideoText;
        _left = ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f && _label != null) _label.Text = _caption;
    }

    protected override void OnDisabled()
    {
        if (_left > 0f && _label != null) _label.Text = _caption;
        _left = 0f;
    }
}
