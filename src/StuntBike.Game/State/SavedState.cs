using StuntBike.Engine.Storage;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Game.State;

/// <summary>
/// Typed access to the game's saved keys with their defaults on read. Integer flags are exposed as
/// bools: a flag counts as set only when it holds exactly 1, and is written as 1 or 0.
/// </summary>
public sealed class SavedState
{
    public const float DefaultVolume = 1f;
    public const float DefaultCameraFar = 200f;

    public SavedState(PrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    /// <summary>The underlying store, for keys that are settings of their own (the ad record's level and mode keys).</summary>
    public PrefsStore Store { get; }

    // Progress.

    /// <summary>The coin balance. Never below 0: a negative value written or found in the store reads as 0.</summary>
    public int TotalCash
    {
        get => Math.Max(0, Store.GetInt(PrefsKeys.TotalCash));
        set
        {
            int before = TotalCash;
            Store.SetInt(PrefsKeys.TotalCash, Math.Max(0, value));
            int after = TotalCash;
            if (after != before) TotalCashChanged?.Invoke(after);
        }
    }

    /// <summary>
    /// Raised with the new balance whenever <see cref="TotalCash"/> changes, whoever wrote it: every coin label
    /// follows this instead of each writer refreshing the labels it knows of.
    /// </summary>
    public event Action<int>? TotalCashChanged;

    public int UnlockLevel
    {
        get => Store.GetInt(PrefsKeys.UnlockLevel);
        set => Store.SetInt(PrefsKeys.UnlockLevel, value);
    }

    public int CurrentLevel
    {
        get => Store.GetInt(PrefsKeys.CurrentLevel);
        set => Store.SetInt(PrefsKeys.CurrentLevel, value);
    }

    /// <summary>Play mode: <see cref="State.GameMode.Free"/>, <see cref="State.GameMode.Level"/>, or 0 when never chosen.</summary>
    public int GameMode
    {
        get => Store.GetInt(PrefsKeys.GameMode);
        set => Store.SetInt(PrefsKeys.GameMode, value);
    }

    public int SelectedCar
    {
        get => Store.GetInt(PrefsKeys.SelectedCar);
        set => Store.SetInt(PrefsKeys.SelectedCar, value);
    }

    public bool CheckPoint
    {
        get => GetFlag(PrefsKeys.CheckPoint);
        set => SetFlag(PrefsKeys.CheckPoint, value);
    }

    /// <summary>The player holds a booster charge ("booter").</summary>
    public bool Booter
    {
        get => GetFlag(PrefsKeys.Booter);
        set => SetFlag(PrefsKeys.Booter, value);
    }

    /// <summary>Booster charge left, 0 to 1 ("fillamount").</summary>
    public float FillAmount
    {
        get => Store.GetFloat(PrefsKeys.FillAmount);
        set => Store.SetFloat(PrefsKeys.FillAmount, value);
    }

    /// <summary>The held booster charge has been used ("isBoot").</summary>
    public bool IsBoot
    {
        get => GetFlag(PrefsKeys.IsBoot);
        set => SetFlag(PrefsKeys.IsBoot, value);
    }

    // Settings.

    public float Volume
    {
        get => Store.GetFloat(PrefsKeys.Volume, DefaultVolume);
        set => Store.SetFloat(PrefsKeys.Volume, value);
    }

    public float CameraFar
    {
        get => Store.GetFloat(PrefsKeys.CameraFar, DefaultCameraFar);
        set => Store.SetFloat(PrefsKeys.CameraFar, value);
    }

    /// <summary>The water-quality choice of the settings (0 simple, 1 reflective; other stored values read as 0).</summary>
    public int WaterQuality
    {
        get => Store.GetInt(PrefsKeys.WaterQuality, 0) == 1 ? 1 : 0;
        set => Store.SetInt(PrefsKeys.WaterQuality, value == 1 ? 1 : 0);
    }

    /// <summary>The on-screen steering layout last chosen (an unknown stored value reads as the steering buttons).</summary>
    public MobileControllerKind MobileController
    {
        get
        {
            var stored = Store.GetInt(PrefsKeys.MobileController, 0);
            return Enum.IsDefined(typeof(MobileControllerKind), stored) ? (MobileControllerKind)stored : MobileControllerKind.TouchButtons;
        }
        set => Store.SetInt(PrefsKeys.MobileController, (int)value);
    }

    /// <summary>When the on-screen riding controls are shown (an unknown stored value reads as automatic).</summary>
    public OnScreenControls OnScreenControls
    {
        get => Store.GetInt(PrefsKeys.OnScreenControls, 0) switch
        {
            1 => OnScreenControls.Always,
            2 => OnScreenControls.Never,
            _ => OnScreenControls.Automatic,
        };
        set => Store.SetInt(PrefsKeys.OnScreenControls, (int)value);
    }

    /// <summary>The follow camera's distance setting, a multiple of its usual distance behind the bike.</summary>
    public float CameraFollow
    {
        get => Store.GetFloat(PrefsKeys.CameraFollow, 1f);
        set => Store.SetFloat(PrefsKeys.CameraFollow, value);
    }

    /// <summary>The player's consent was given.</summary>
    public bool Privacy
    {
        get => GetFlag(PrefsKeys.Privacy);
        set => SetFlag(PrefsKeys.Privacy, value);
    }

    /// <summary>Chosen control scheme ("control"): 0 touch, 2 steering wheel.</summary>
    public int Control
    {
        get => Store.GetInt(PrefsKeys.Control);
        set => Store.SetInt(PrefsKeys.Control, value);
    }

    public int ControlSelected
    {
        get => Store.GetInt(PrefsKeys.ControlSelected);
        set => Store.SetInt(PrefsKeys.ControlSelected, value);
    }

    // Rewarded videos.

    public string Rewarded
    {
        get => Store.GetString(PrefsKeys.Rewarded);
        set => Store.SetString(PrefsKeys.Rewarded, value);
    }

    public string Reward
    {
        get => Store.GetString(PrefsKeys.Reward);
        set => Store.SetString(PrefsKeys.Reward, value);
    }

    /// <summary>"gun": 0 when the rider picked up a gun, 1 when it was taken away again.</summary>
    public int Gun
    {
        get => Store.GetInt(PrefsKeys.Gun);
        set => Store.SetInt(PrefsKeys.Gun, value);
    }

    // Keys read by the reward screen, the start-position placer and the mode panel.

    /// <summary>"Mode": 1 training, 2 career, 3 time trial; 0 when unset.</summary>
    public int Mode
    {
        get => Store.GetInt(PrefsKeys.Mode);
        set => Store.SetInt(PrefsKeys.Mode, value);
    }

    public int M1LevelNbr
    {
        get => Store.GetInt(PrefsKeys.M1LevelNbr);
        set => Store.SetInt(PrefsKeys.M1LevelNbr, value);
    }

    public int M2LevelNbr
    {
        get => Store.GetInt(PrefsKeys.M2LevelNbr);
        set => Store.SetInt(PrefsKeys.M2LevelNbr, value);
    }

    public int M3LevelNbr
    {
        get => Store.GetInt(PrefsKeys.M3LevelNbr);
        set => Store.SetInt(PrefsKeys.M3LevelNbr, value);
    }

    public int CurrentLevelTrainingMode
    {
        get => Store.GetInt(PrefsKeys.CurrentLevelTrainingMode);
        set => Store.SetInt(PrefsKeys.CurrentLevelTrainingMode, value);
    }

    public int CurrentLevelCarrierMode
    {
        get => Store.GetInt(PrefsKeys.CurrentLevelCarrierMode);
        set => Store.SetInt(PrefsKeys.CurrentLevelCarrierMode, value);
    }

    public int CurrentLevelTimeTrail
    {
        get => Store.GetInt(PrefsKeys.CurrentLevelTimeTrail);
        set => Store.SetInt(PrefsKeys.CurrentLevelTimeTrail, value);
    }

    /// <summary>"TimeTraimMode": the time-trial mode button is unlocked.</summary>
    public bool TimeTraimMode
    {
        get => GetFlag(PrefsKeys.TimeTraimMode);
        set => SetFlag(PrefsKeys.TimeTraimMode, value);
    }

    /// <summary>"CarriermMode": the career mode button is unlocked.</summary>
    public bool CarriermMode
    {
        get => GetFlag(PrefsKeys.CarriermMode);
        set => SetFlag(PrefsKeys.CarriermMode, value);
    }

    /// <summary>Bike <paramref name="index"/> is owned ("PurchasedCar" + index holds 1).</summary>
    public bool IsPurchased(int index) => GetFlag(PrefsKeys.PurchasedCar(index));

    public void SetPurchased(int index) => SetFlag(PrefsKeys.PurchasedCar(index), true);

    /// <summary>Sets a video mark (<see cref="PrefsKeys.VideoMarkTime"/> and its siblings) to 1.</summary>
    public void MarkVideoAsked(string markKey) => Store.SetInt(markKey, 1);

    /// <summary>Adds coins to the balance, stopping at <see cref="int.MaxValue"/> instead of wrapping round.</summary>
    public void AddCash(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        TotalCash = (int)Math.Min(int.MaxValue, (long)TotalCash + amount);
    }

    /// <summary>
    /// Takes <paramref name="amount"/> coins when the balance covers it. When it does not, nothing in
    /// the store changes and the result is false.
    /// </summary>
    public bool TrySpend(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int balance = TotalCash;
        if (balance < amount)
        {
            return false;
        }

        TotalCash = balance - amount;
        return true;
    }

    private bool GetFlag(string key) => Store.GetInt(key) == 1;

    private void SetFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);
}
