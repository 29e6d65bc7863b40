using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The keys the reward screen reads, written by the level scene when a level is finished: level mode pays from
/// the career table ("Mode" 2, "CurrentLevel_CarrierMode"), free mode from the training table ("Mode" 1,
/// "CurrentLevel_TrainingMode"); both at the level being played, so every finished level pays its reward. A
/// level-mode run started as a time trial from the menu ("Mode" 3) pays from the time-trial table instead.
/// </summary>
internal static class RewardKeys
{
    public static void WriteForFinishedLevel(World world, GameController? controller)
    {
        var prefs = RunPrefs.Of(world);
        // The level that was played: a stored "CurrentLevel" outside the levels was brought within them at set-up.
        var level = controller != null ? controller.PlayedLevel : prefs.CurrentLevel;
        if (prefs.GameMode == GameMode.Free)
        {
            prefs.Mode = 1;
            prefs.CurrentLevelTrainingMode = level;
        }
        else if (prefs.Mode == 3)
        {
            prefs.CurrentLevelTimeTrail = level;
        }
        else
        {
            prefs.Mode = 2;
            prefs.CurrentLevelCarrierMode = level;
        }
    }
}
