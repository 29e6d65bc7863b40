using StuntBike.Engine.Core;
using StuntBike.Game.Bike;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The simpler finish handler of bikes whose finish volume is tagged "LevelCompleted": brakes, hides the HUD and
/// unlocks at once, without a panel; a deadly volume hides the HUD.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public bool isComplete;
    public bool isFail;
    public keyboardControls? keyboardControls;
    public controlHub? controlHub;
    public GameController? gameController;

    protected override void OnFirstFrame()
    {
        keyboardControls = FindFirst<keyboardControls>();
        controlHub = World.Find(Bike.controlHub.ObjectName)?.GetComponent<controlHub>();
        gameController = FindFirst<GameController>();
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        var tag = other.Tag;
        if (tag == "LevelCompleted" && !isComplete)
        {
            isComplete = true;
            if (controlHub != null) controlHub.rearBrakeOn = true;
            gameController?.gamePlayUI?.SetActive(false);
            RewardKeys.WriteForFinishedLevel(World, gameController);
            gameController?.LevelCompleteMethod();
        }
        if (tag == "LevelFail" && !isFail)
        {
            isFail = true;
            gameController?.gamePlayUI?.SetActive(false);
        }
    }
}
