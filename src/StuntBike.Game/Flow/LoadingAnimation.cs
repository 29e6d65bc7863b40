using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Flow;

/// <summary>
/// The loading bar of a loading panel: whenever the panel is shown it fills the bar by 0.001 a step (one
/// step a frame at most), so a scene change through the panel takes as long as the bar needs to fill.
/// <see cref="ShowText"/> moves the percentage label on by one; the panel's own driver calls it.
/// </summary>
public sealed class LoadingAnimation : Behaviour
{
    public Image? loadingBar;
    public Label? loadingText;
    public int num;

    private Action? _step;

    protected override void OnEnabled()
    {
        // Scheduled calls run in game time: a paused level must not freeze the bar.
        Time.TimeScale = 1f;
        ScheduleRepeating(_step ??= LoadNextScene, 0.001f, 0.001f, nameof(LoadNextScene));
    }

    /// <summary>One step of the bar; stops itself once the bar has gone past full.</summary>
    public void LoadNextScene()
    {
        if (loadingBar == null) return;
        if (loadingBar.FillAmount <= 1f) loadingBar.FillAmount += 0.001f;
        else CancelScheduled(nameof(LoadNextScene));
    }

    /// <summary>One step of the percentage label: 1% up to 100%, then it stays.</summary>
    public void ShowText()
    {
        num++;
        if (num <= 100 && loadingText != null) loadingText.Text = num.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
