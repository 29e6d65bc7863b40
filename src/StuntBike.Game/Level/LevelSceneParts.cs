using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>
/// The parts of the level scene that the run's rules need and that the controller's fields do not name:
/// the HUD's nitro button and clock, and the buttons, rings and labels of the panels that later rules drive
/// (respawn, out of time, fuel refill, reward). Filled by the scene builder before the rules are attached.
/// </summary>
public sealed class LevelSceneParts
{
    public SceneObject? NitroButton { get; set; }

    /// <summary>Shows the on-screen steering the kit's settings name (the level's settings change it too).</summary>
    public MobileControllerLayout? ControllerLayout { get; set; }

    /// <summary>The HUD's pause button (Escape and P press it while it can be clicked).</summary>
    public Button? PauseButton { get; set; }

    public Label? TimerMinutes { get; set; }

    public Label? TimerSeconds { get; set; }

    /// <summary>The low-time warning ("outofTimeText" of the clock).</summary>
    public SceneObject? TimerWarning { get; set; }

    public Image? RespawnRing { get; set; }

    public Button? RespawnCoinsButton { get; set; }

    public Button? RespawnVideoButton { get; set; }

    public Image? OutOfTimeRing { get; set; }

    public Button? OutOfTimeCoinsButton { get; set; }

    public Button? OutOfTimeVideoButton { get; set; }

    public SceneObject? RefillPanel { get; set; }

    public Button? RefillCoinsButton { get; set; }

    public Button? RefillVideoButton { get; set; }

    public Button? RefillCloseButton { get; set; }

    public SceneObject? RefillNotEnoughCoins { get; set; }

    public Label? RewardEarned { get; set; }

    public Label? RewardTotal { get; set; }

    public Label? RewardPrevious { get; set; }

    public Button? BoosterVideoButton { get; set; }

    /// <summary>The settings panel's choices (water, steering, on-screen controls).</summary>
    public ChoiceRow? WaterChoice { get; set; }

    public ChoiceRow? SteeringChoice { get; set; }

    public ChoiceRow? ControlsChoice { get; set; }

    public Speedometer? Speedometer { get; set; }

    /// <summary>The on-screen riding controls' panel under the HUD.</summary>
    public SceneObject? TouchControlsPanel { get; set; }

    /// <summary>The object named "gameScenario" that carries the rider-input record.</summary>
    public SceneObject? GameScenario { get; set; }
}
