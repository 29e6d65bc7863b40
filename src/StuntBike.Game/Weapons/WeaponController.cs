using StuntBike.Engine.Core;

namespace StuntBike.Game.Weapons;

/// <summary>
/// The bike's gun rack: a list of launchers and the index of the one in hand. Launching fires the current
/// launcher when the index lies within the list and the launcher exists, and does nothing otherwise; the
/// launcher itself keeps to its fire rate, so asking every frame while the button is held gives automatic fire.
/// </summary>
public sealed class WeaponController : Behaviour
{
    /// <summary>The launchers this controller can fire, in selection order.</summary>
    public List<Launcher?> Launchers = new();

    /// <summary>Index of the launcher in hand.</summary>
    public int CurrentIndex;

    /// <summary>The launcher in hand, or null when the index is outside the list or the launcher is gone.</summary>
    public Launcher? Current =>
        CurrentIndex >= 0 && CurrentIndex < Launchers.Count && IsAlive(Launchers[CurrentIndex]) ? Launchers[CurrentIndex] : null;

    /// <summary>Fires the current launcher; true when a shot left it this call.</summary>
    public bool LaunchCurrent()
    {
        var launcher = Current;
        return launcher != null && launcher.Launch();
    }

    /// <summary>Takes the next launcher of the list in hand, wrapping round after the last.</summary>
    public void SelectNext()
    {
        if (Launchers.Count == 0) return;
        CurrentIndex = CurrentIndex < 0 || CurrentIndex >= Launchers.Count - 1 ? 0 : CurrentIndex + 1;
    }
}
