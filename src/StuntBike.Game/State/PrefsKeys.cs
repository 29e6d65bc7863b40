using System.Globalization;

namespace StuntBike.Game.State;

/// <summary>
/// Every key the game keeps in the saved store, spelt exactly as stored (misspellings included: the
/// saved files of earlier runs use these names).
/// </summary>
public static class PrefsKeys
{
    // Progress.

    /// <summary>int, default 0: the coin balance, never below 0.</summary>
    public const string TotalCash = "TotalCash";

    /// <summary>int, default 0: index of the highest selectable level.</summary>
    public const string UnlockLevel = "UnlockLevel";

    /// <summary>int, default 0: index of the level to play.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>int, default 0: play mode, see <see cref="State.GameMode"/>.</summary>
    public const string GameMode = "GameMode";

    /// <summary>int, default 0: index of the chosen bike.</summary>
    public const string SelectedCar = "SelectedCar";

    /// <summary>Prefix of the per-bike ownership flags; see <see cref="PurchasedCar(int)"/>.</summary>
    public const string PurchasedCarPrefix = "PurchasedCar";

    /// <summary>int flag, default 0: a checkpoint was passed in the current run.</summary>
    public const string CheckPoint = "CheckPoint";

    /// <summary>int flag, default 0: the player holds a booster charge.</summary>
    public const string Booter = "booter";

    /// <summary>float, default 0: booster charge left, 0 to 1.</summary>
    public const string FillAmount = "fillamount";

    /// <summary>int flag, default 0: the held booster charge has been used.</summary>
    public const string IsBoot = "isBoot";

    // Settings.

    /// <summary>float, default 1: master volume, 0 to 1.</summary>
    public const string Volume = "Volume";

    /// <summary>float, default 200: camera far clip distance.</summary>
    public const string CameraFar = "CameraFar";

    /// <summary>int, default 0: the level's water quality as the settings chose it (the index of <c>SetGraphics</c>: 0 simple, 1 reflective).</summary>
    public const string WaterQuality = "WaterQuality";

    /// <summary>int, default 0: the on-screen steering layout last chosen (menu or level settings), a <c>MobileControllerKind</c>.</summary>
    public const string MobileController = "MobileController";

    /// <summary>int, default 0: the on-screen riding controls; see <see cref="State.OnScreenControls"/>.</summary>
    public const string OnScreenControls = "OnScreenControls";

    /// <summary>float, default 1: how far the follow camera keeps behind the bike (0.6 to 1.8 of its usual distance).</summary>
    public const string CameraFollow = "CameraFollow";

    /// <summary>int flag, default 0: the player's consent.</summary>
    public const string Privacy = "Privacy";

    /// <summary>int: chosen control scheme (0 touch, 2 steering wheel); written, never read.</summary>
    public const string Control = "control";

    /// <summary>int: 1 once the consent panel was shown at first launch; written, never read.</summary>
    public const string ControlSelected = "ControlSelected";

    // Rewarded-video bookkeeping and marks.

    /// <summary>string, default "": reward kind of the last video asked of the video controller.</summary>
    public const string Rewarded = "Rewarded";

    /// <summary>string, default "": reward kind of the last video asked of the video manager.</summary>
    public const string Reward = "Reward";

    /// <summary>int mark: a video was asked for extra time.</summary>
    public const string VideoMarkTime = "time";

    /// <summary>int mark: a video was asked for a respawn.</summary>
    public const string VideoMarkRespawn = "respawn";

    /// <summary>int mark: a video was asked for a fuel refill.</summary>
    public const string VideoMarkRefill = "Refill";

    /// <summary>int mark: a video was asked for a booster.</summary>
    public const string VideoMarkBoost = "boost";

    /// <summary>int mark: a video was asked for coins in the garage.</summary>
    public const string VideoMarkCoin = "coin";

    /// <summary>int: 0 when the rider picked up a gun, 1 when it was taken away again.</summary>
    public const string Gun = "gun";

    // Read by the reward screen, the start-position placer and the mode panel.

    /// <summary>int, default 0: 1 training, 2 career, 3 time trial.</summary>
    public const string Mode = "Mode";

    /// <summary>int, default 0: level index within mode 1.</summary>
    public const string M1LevelNbr = "M1LevelNbr";

    /// <summary>int, default 0: level index within mode 2.</summary>
    public const string M2LevelNbr = "M2LevelNbr";

    /// <summary>int, default 0: level index within mode 3.</summary>
    public const string M3LevelNbr = "M3LevelNbr";

    /// <summary>int, default 0: reward-table index of the training level.</summary>
    public const string CurrentLevelTrainingMode = "CurrentLevel_TrainingMode";

    /// <summary>int, default 0: reward-table index of the career level.</summary>
    public const string CurrentLevelCarrierMode = "CurrentLevel_CarrierMode";

    /// <summary>int, default 0: reward-table index of the time-trial level.</summary>
    public const string CurrentLevelTimeTrail = "CurrentLevel_TimeTrail";

    /// <summary>int flag, default 0: 1 unlocks the time-trial mode button.</summary>
    public const string TimeTraimMode = "TimeTraimMode";

    /// <summary>int flag, default 0: 1 unlocks the career mode button.</summary>
    public const string CarriermMode = "CarriermMode";

    /// <summary>The ownership flag of bike <paramref name="index"/>: "PurchasedCar" followed by the index in decimal.</summary>
    public static string PurchasedCar(int index) =>
        PurchasedCarPrefix + index.ToString(CultureInfo.InvariantCulture);
}
