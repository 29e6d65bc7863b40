using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.State;

namespace StuntBike.Game.Menu;

/// <summary>
/// The mode panel's locks: whenever the panel is shown, the career and time-trial buttons whose modes are
/// open ("CarriermMode", "TimeTraimMode" = 1) lose their lock picture and become usable. It never locks
/// anything: the locked look is how the panel is built.
/// </summary>
public sealed class ModeSelection : Behaviour
{
    public SceneObject? lockCarrierMode;
    public SceneObject? LockTimeTrai;
    public SceneObject? ButtonCarrierMode;
    public SceneObject? ButtonTimeTrailMode;

    protected override void OnEnabled()
    {
        var prefs = RunPrefs.Of(World);
        if (prefs.TimeTraimMode)
        {
            LockTimeTrai?.SetActive(false);
            if (ButtonTimeTrailMode?.GetComponent<Button>() is { } b) b.Interactable = true;
        }
        if (prefs.CarriermMode)
        {
            lockCarrierMode?.SetActive(false);
            if (ButtonCarrierMode?.GetComponent<Button>() is { } b) b.Interactable = true;
        }
    }
}
