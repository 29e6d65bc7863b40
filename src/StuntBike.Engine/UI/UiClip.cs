namespace StuntBike.Engine.UI;

/// <summary>The small animations a <see cref="UiAnimator"/> plays.</summary>
public enum UiClip
{
    /// <summary>Scale 0 → a little over 1 → 1 (a popup appearing).</summary>
    PopIn,
    /// <summary>Alpha 0 → 1.</summary>
    FadeIn,
    /// <summary>Alpha 1 → 0.</summary>
    FadeOut,
    /// <summary>The target image's fill amount 0 → 1 over the duration (a countdown ring).</summary>
    FillRing,
    /// <summary>The target image's fill amount 1 → 0 over the duration.</summary>
    EmptyRing,
    /// <summary>Scale swings 1 → 1 + <see cref="UiAnimator.PulseAmount"/> → 1 once per duration (always repeats).</summary>
    Pulse,
    /// <summary>Slides in from below by <see cref="UiAnimator.SlideDistance"/> canvas units.</summary>
    SlideUp,
}
