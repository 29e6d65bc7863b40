using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The out-of-time panel: its ring is filled by the panel's own animation (which runs while the game is frozen);
/// once the ring passes 0.95 the run ends in the level-failed panel.
/// </summary>
public sealed class OutOfTime : Behaviour
{
    public Image? circlebar;
    public SceneObject? levelFailPanel;
    public GameController? gameController;

    protected override void OnEnabled()
    {
        if (circlebar != null) circlebar.FillAmount = 0f;
        gameController = FindFirst<GameController>();
    }

    protected override void OnFrame()
    {
        if (circlebar == null || !(circlebar.FillAmount > 0.95f)) return;
        gameController?.gamePlayUI?.SetActive(false);
        levelFailPanel?.SetActive(true);
        circlebar.FillAmount = 0f;
        Object.SetActive(false);
    }
}
