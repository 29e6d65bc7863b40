using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Engine.UI;

/// <summary>
/// Plays a small clip on its rectangle or image in real (unscaled) time, so a panel animates while the game
/// is paused at time scale 0. The clip starts from the beginning whenever the animator becomes enabled
/// (switching <see cref="Behaviour.Enabled"/> on, or showing its object); switching it off stops it where it is
/// (a pop-in or pulse is left at full size).
/// </summary>
public sealed class UiAnimator : Behaviour
{
    private float _duration = 0.35f;
    private Vector2 _restPosition;
    private bool _haveRest;

    private UiClip _clip = UiClip.PopIn;

    /// <summary>The clip; changing it undoes what the old clip did to the rectangle and shows the new one at its current time.</summary>
    public UiClip Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Undo();
            _clip = value;
            if (IsPlaying) Apply(MathF.Max(0f, (Elapsed - Delay) / _duration));
        }
    }

    /// <summary>Seconds of real time one run of the clip takes (more than 0).</summary>
    public float Duration
    {
        get => _duration;
        set { if (float.IsFinite(value) && value > 0f) _duration = value; }
    }

    /// <summary>Start again at the end (a pulse always repeats).</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds to wait before the clip starts.</summary>
    public float Delay { get; set; }

    public float PulseAmount { get; set; } = 0.08f;

    public float SlideDistance { get; set; } = 120f;

    /// <summary>The image a ring clip fills (its own image unless set).</summary>
    public Image? Target { get; set; }

    /// <summary>Seconds played since the clip started (real time).</summary>
    public float Elapsed { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Holds the clip where it is (its time stands still) until cleared; it then goes on from there.</summary>
    public bool Paused { get; set; }

    /// <summary>Runs once when a clip that does not repeat reaches its end.</summary>
    public UiEvent OnFinished { get; } = new();

    protected internal override void OnCreated()
    {
        Target ??= Object.GetComponent<Image>();
    }

    protected internal override void OnEnabled() => Restart();

    protected internal override void OnDisabled()
    {
        IsPlaying = false;
        var rect = Object.GetComponent<UiRect>();
        if (rect == null) return;
        if (_clip is UiClip.PopIn or UiClip.Pulse) rect.Scale = 1f;
        if (_clip == UiClip.SlideUp && _haveRest) rect.Position = _restPosition;
    }

    /// <summary>Puts the rectangle back as it is without the current clip.</summary>
    private void Undo()
    {
        var rect = Object.GetComponent<UiRect>();
        if (rect == null) return;
        switch (_clip)
        {
            case UiClip.PopIn or UiClip.Pulse:
                rect.Scale = 1f;
                break;
            case UiClip.FadeIn or UiClip.FadeOut:
                rect.Alpha = 1f;
                break;
            case UiClip.SlideUp when _haveRest:
                rect.Position = _restPosition;
                _haveRest = false;
                break;
        }
    }

    /// <summary>Plays the clip from its start.</summary>
    public void Restart()
    {
        var rect = Object.GetComponent<UiRect>();
        if (Clip == UiClip.SlideUp && rect != null)
        {
            if (!_haveRest) _restPosition = rect.Position;
            _haveRest = true;
        }
        Elapsed = 0f;
        IsPlaying = true;
        Apply(0f);
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || Paused) return;
        Elapsed += Time.UnscaledDeltaTime;
        var t = (Elapsed - Delay) / _duration;
        if (t >= 1f && !(Loop || Clip == UiClip.Pulse))
        {
            Apply(1f);
            IsPlaying = false;
            OnFinished.Invoke(this);
            return;
        }
        if (t >= 1f) t -= MathF.Floor(t);
        Apply(MathF.Max(0f, t));
    }

    private void Apply(float t)
    {
        var rect = Object.GetComponent<UiRect>();
        switch (Clip)
        {
            case UiClip.PopIn:
                if (rect != null) rect.Scale = BackOut(t);
                break;
            case UiClip.FadeIn:
                if (rect != null) rect.Alpha = t;
                break;
            case UiClip.FadeOut:
                if (rect != null) rect.Alpha = 1f - t;
                break;
            case UiClip.FillRing:
                if (Target != null) Target.FillAmount = t;
                break;
            case UiClip.EmptyRing:
                if (Target != null) Target.FillAmount = 1f - t;
                break;
            case UiClip.Pulse:
                if (rect != null) rect.Scale = 1f + PulseAmount * MathF.Sin(MathF.PI * t);
                break;
            case UiClip.SlideUp:
                if (rect != null && _haveRest)
                {
                    var e = 1f - (1f - t) * (1f - t) * (1f - t);
                    rect.Position = _restPosition - new Vector2(0f, SlideDistance * (1f - e));
                }
                break;
        }
    }

    /// <summary>Ease-out with a small overshoot: 0 at 0, about 1.1 at 0.6, exactly 1 at 1.</summary>
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        return t >= 1f ? 1f : 1f + c3 * u * u * u + c1 * u * u;
    }
}
