/*
 * Pins down how SavedState maps its properties to keys in a PrefsStore, and the limits it keeps on
 * cash. xUnit builds a new instance of the class for each test case, so each case has its own temp
 * folder, which Dispose removes. Open puts a SavedState over a new store on that folder's prefs
 * file. Tests that need stored values the properties would not write plant them through
 * state.Store, which passes round the setters.
 */
using StuntBike.Engine.Storage;
using StuntBike.Game.State;

namespace StuntBike.Tests.Storage;

public sealed class SavedStateTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.dat");

    private SavedState Open() => new(new PrefsStore(PrefsPath));

    [Fact]
    public void EmptyStoreReadsAsFirstLaunch()
    {
        SavedState state = Open();

        Assert.Equal(0, state.TotalCash);
        Assert.Equal(0, state.UnlockLevel);
        Assert.Equal(0, state.CurrentLevel);
        Assert.Equal(0, state.GameMode);
        Assert.Equal(0, state.SelectedCar);
        Assert.False(state.IsPurchased(0));
        Assert.False(state.CheckPoint);
        Assert.False(state.Booter);
        Assert.Equal(0f, state.FillAmount);
        Assert.False(state.IsBoot);
        // An absent Volume must read as 1 and an absent CameraFar as 200; falling back to a plain
        // zero for a missing key would break both.
        Assert.Equal(1f, state.Volume);
        Assert.Equal(200f, state.CameraFar);
        Assert.False(state.Privacy);
        Assert.Equal(string.Empty, state.Rewarded);
        Assert.Equal(string.Empty, state.Reward);
        Assert.Equal(0, state.Mode);
        Assert.Equal(0, state.M1LevelNbr + state.M2LevelNbr + state.M3LevelNbr);
        Assert.Equal(0, state.CurrentLevelTrainingMode + state.CurrentLevelCarrierMode + state.CurrentLevelTimeTrail);
        Assert.False(state.TimeTraimMode);
        Assert.False(state.CarriermMode);
    }

    /// <summary>
    /// A row holds a label, a write through SavedState, a raw read by key and the value that read
    /// must give. The raw reads spell the key as a literal rather than through PrefsKeys, so a
    /// changed key constant fails here instead of quietly losing what players have already saved.
    /// Flags are stored as the integer 1 and GameMode.Level as 2.
    /// </summary>
    public static TheoryData<string, Action<SavedState>, Func<PrefsStore, object>, object> Wiring => new()
    {
        { "TotalCash", s => s.TotalCash = 77, p => p.GetInt("TotalCash"), 77 },
        { "UnlockLevel", s => s.UnlockLevel = 4, p => p.GetInt("UnlockLevel"), 4 },
        { "CurrentLevel", s => s.CurrentLevel = 5, p => p.GetInt("CurrentLevel"), 5 },
        { "GameMode", s => s.GameMode = GameMode.Level, p => p.GetInt("GameMode"), 2 },
        { "SelectedCar", s => s.SelectedCar = 3, p => p.GetInt("SelectedCar"), 3 },
        { "PurchasedCar", s => s.SetPurchased(12), p => p.GetInt("PurchasedCar12"), 1 },
        { "CheckPoint", s => s.CheckPoint = true, p => p.GetInt("CheckPoint"), 1 },
        { "booter", s => s.Booter = true, p => p.GetInt("booter"), 1 },
        { "fillamount", s => s.FillAmount = 0.75f, p => p.GetFloat("fillamount"), 0.75f },
        { "isBoot", s => s.IsBoot = true, p => p.GetInt("isBoot"), 1 },
        { "Volume", s => s.Volume = 0.3f, p => p.GetFloat("Volume"), 0.3f },
        { "CameraFar", s => s.CameraFar = 450f, p => p.GetFloat("CameraFar"), 450f },
        { "Privacy", s => s.Privacy = true, p => p.GetInt("Privacy"), 1 },
        { "control", s => s.Control = 2, p => p.GetInt("control"), 2 },
        { "ControlSelected", s => s.ControlSelected = 1, p => p.GetInt("ControlSelected"), 1 },
        { "Rewarded", s => s.Rewarded = "coins", p => p.GetString("Rewarded"), "coins" },
        { "Reward", s => s.Reward = "Respawn", p => p.GetString("Reward"), "Respawn" },
        { "gun", s => s.Gun = 1, p => p.GetInt("gun"), 1 },
        { "time mark", s => s.MarkVideoAsked(PrefsKeys.VideoMarkTime), p => p.GetInt("time"), 1 },
        { "respawn mark", s => s.MarkVideoAsked(PrefsKeys.VideoMarkRespawn), p => p.GetInt("respawn"), 1 },
        { "Refill mark", s => s.MarkVideoAsked(PrefsKeys.VideoMarkRefill), p => p.GetInt("Refill"), 1 },
        { "boost mark", s => s.MarkVideoAsked(PrefsKeys.VideoMarkBoost), p => p.GetInt("boost"), 1 },
        { "coin mark", s => s.MarkVideoAsked(PrefsKeys.VideoMarkCoin), p => p.GetInt("coin"), 1 },
        { "Mode", s => s.Mode = 3, p => p.GetInt("Mode"), 3 },
        { "M1LevelNbr", s => s.M1LevelNbr = 1, p => p.GetInt("M1LevelNbr"), 1 },
        { "M2LevelNbr", s => s.M2LevelNbr = 2, p => p.GetInt("M2LevelNbr"), 2 },
        { "M3LevelNbr", s => s.M3LevelNbr = 3, p => p.GetInt("M3LevelNbr"), 3 },
        { "CurrentLevel_TrainingMode", s => s.CurrentLevelTrainingMode = 4, p => p.GetInt("CurrentLevel_TrainingMode"), 4 },
        { "CurrentLevel_CarrierMode", s => s.CurrentLevelCarrierMode = 5, p => p.GetInt("CurrentLevel_CarrierMode"), 5 },
        { "CurrentLevel_TimeTrail", s => s.CurrentLevelTimeTrail = 6, p => p.GetInt("CurrentLevel_TimeTrail"), 6 },
        { "TimeTraimMode", s => s.TimeTraimMode = true, p => p.GetInt("TimeTraimMode"), 1 },
        { "CarriermMode", s => s.CarriermMode = true, p => p.GetInt("CarriermMode"), 1 },
    };

    [Theory]
    [MemberData(nameof(Wiring))]
    public void EachValueLandsUnderItsExactKeyAndSurvivesReopen(string name, Action<SavedState> write, Func<PrefsStore, object> readRaw, object expected)
    {
        SavedState state = Open();
        write(state);
        // The flush must come before the reopen, because the new store below knows nothing but the
        // file. The row's label is the failure message.
        Assert.True(state.Store.Flush(), name);

        Assert.Equal(expected, readRaw(new PrefsStore(PrefsPath)));
    }

    [Theory]
    [InlineData(0, "PurchasedCar0")]
    [InlineData(3, "PurchasedCar3")]
    [InlineData(10, "PurchasedCar10")]
    public void PurchasedCarKeyAppendsTheIndexInDecimal(int index, string key)
    {
        // Index 10 shows that the number is written out whole, as PurchasedCar10.
        Assert.Equal(key, PrefsKeys.PurchasedCar(index));
        SavedState state = Open();
        state.Store.SetInt(key, 1);
        Assert.True(state.IsPurchased(index));
        // One key marks one car: with PurchasedCar3 set, car 4 still reads as not bought.
        Assert.False(state.IsPurchased(index + 1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void FlagsCountAsSetOnlyWhenTheyHoldOne(int stored, bool expected)
    {
        // The values are planted raw. A getter that tested for non-zero would take 2 and -1 as
        // set; the rule is equality with 1.
        SavedState state = Open();
        state.Store.SetInt(PrefsKeys.Booter, stored);
        state.Store.SetInt(PrefsKeys.CheckPoint, stored);
        state.Store.SetInt(PrefsKeys.PurchasedCar(1), stored);
        Assert.Equal(expected, state.Booter);
        Assert.Equal(expected, state.CheckPoint);
        Assert.Equal(expected, state.IsPurchased(1));
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(499, 500)]
    [InlineData(4999, 5000)]
    [InlineData(100, int.MaxValue)]
    public void SpendAboveTheBalanceChangesNothing(int balance, int price)
    {
        // The test keeps the store itself in hand so that it can ask about unsaved changes at the
        // end.
        var store = new PrefsStore(PrefsPath);
        var state = new SavedState(store);
        state.TotalCash = balance;
        // Setting the balance leaves a change waiting. Flushing it first means that any unsaved
        // change seen below could come just from the refused spend.
        Assert.True(store.Flush());

        Assert.False(state.TrySpend(price));
        Assert.Equal(balance, state.TotalCash);
        // A refused spend must not even write the same balance back as a new change.
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// The limit is inclusive: 500 out of 500 succeeds and leaves 0. A price of 0 also succeeds and
    /// leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 0)]
    [InlineData(5600, 5000, 600)]
    [InlineData(300, 0, 300)]
    public void SpendWithinTheBalanceTakesThePrice(int balance, int price, int left)
    {
        SavedState state = Open();
        state.TotalCash = balance;
        Assert.True(state.TrySpend(price));
        Assert.Equal(left, state.TotalCash);
    }

    [Fact]
    public void BalanceNeverGoesBelowZeroNorWrapsRound()
    {
        SavedState state = Open();
        // Plain subtraction of a negative price would add cash, 0 - (-100) = 100, so TrySpend
        // throws and the balance stays 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.TrySpend(-100));
        Assert.Equal(0, state.TotalCash);

        // Here the negative amount goes in through the property and must come back as 0.
        state.TotalCash = -50;
        Assert.Equal(0, state.TotalCash);

        // Written raw, the -50 really is in the store, so the getter has to clamp as well, and
        // TrySpend must judge by the clamped balance.
        state.Store.SetInt(PrefsKeys.TotalCash, -50);
        Assert.Equal(0, state.TotalCash);
        Assert.False(state.TrySpend(1));

        // Starting 50 below the largest int, adding 100 overshoots by 50. AddCash has to stop at
        // int.MaxValue, where plain int addition would wrap to a negative balance.
        state.TotalCash = int.MaxValue - 50;
        state.AddCash(100);
        Assert.Equal(int.MaxValue, state.TotalCash);
    }
}
