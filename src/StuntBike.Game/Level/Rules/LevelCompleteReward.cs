using System.Collections;
using System.Globalization;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The level-complete panel's reward: whenever the panel is shown, looks up the level's reward in the table of
/// the mode, shows the old balance, and after 2 s counts up the earned coins and then the new balance in random
/// steps of 1 to 4 with the coin sound. The new balance is saved only when the count has ended; hiding the
/// panel earlier (next level, replay, home) pays nothing.
/// </summary>
public sealed class LevelCompleteReward : Behaviour
{
    public Label? earndCoins;
    public Label? totalCoinsText;
    public Label? previousCoinsText;

    /// <summary>Reward per level of mode 1 (training, the free mode of this game).</summary>
    public int[] trainingModeCoins = { 100 };

    /// <summary>Reward per level of mode 2 (career, the level mode of this game).</summary>
    public int[] CarrierModeCoins = { 100 };

    /// <summary>Reward per level of mode 3 (time trial).</summary>
    public int[] TimeTrailModeCoins = { 100 };

    public int trainingCoins;
    public int CarrierCoins;
    public int timeTrailCoins;
    public int tottalCoins;
    public int previousCoins;
    public AudioSource? coinAudioSource;

    /// <summary>True once the new balance has been saved for this showing of the panel.</summary>
    public bool IsPaid { get; private set; }

    // A wait this short lets the next count step run on the next frame.
    private static readonly WaitSeconds StepWait = new(0.0000001f);

    protected override void OnEnabled()
    {
        IsPaid = false;
        var prefs = RunPrefs.Of(World);
        trainingCoins = Lookup(trainingModeCoins, prefs.CurrentLevelTrainingMode, "trainingModeCoins");
        CarrierCoins = Lookup(CarrierModeCoins, prefs.CurrentLevelCarrierMode, "CarrierModeCoins");
        timeTrailCoins = Lookup(TimeTrailModeCoins, prefs.CurrentLevelTimeTrail, "TimeTrailModeCoins");
        previousCoins = prefs.TotalCash;
        SetText(previousCoinsText, previousCoins);
        // Until the count starts the rows read nothing earned yet and the balance as it is.
        SetText(earndCoins, 0);
        SetText(totalCoinsText, previousCoins);
        StartRoutine(CountUp());
    }

    private int Lookup(int[]? table, int index, string tableName)
    {
        if (table != null && index >= 0 && index < table.Length) return Math.Max(0, table[index]);
        World.Log.Warning($"Reward table {tableName} has no entry for level index {index} ({table?.Length ?? 0} entries): the reward is 0.", this);
        return 0;
    }

    private IEnumerator CountUp()
    {
        yield return new WaitSeconds(2f);
        var prefs = RunPrefs.Of(World);
        var mode = prefs.Mode;
        int reward;
        switch (mode)
        {
            case 1: reward = trainingCoins; break;
            case 2: reward = CarrierCoins; break;
            case 3: reward = timeTrailCoins; break;
            default:
                // No mode chosen: nothing is counted and the balance stays as it is.
                World.Log.Warning($"Reward screen: \"Mode\" is {mode}, not 1, 2 or 3; no reward is paid.", this);
                SetText(earndCoins, 0);
                SetText(totalCoinsText, previousCoins);
                yield break;
        }

        tottalCoins = (int)Math.Min(int.MaxValue, (long)previousCoins + reward);
        if (coinAudioSource != null)
        {
            coinAudioSource.Enabled = true;
            if (coinAudioSource.Clip != null) coinAudioSource.Play();
        }

        var i = 0;
        while (i <= reward)
        {
            SetText(earndCoins, i);
            yield return StepWait;
            i += World.Random.Range(1, 5);
        }
        SetText(earndCoins, reward);

        // Counted in long: a balance near the top of int must not wrap round while counting.
        long j = previousCoins;
        while (j <= tottalCoins)
        {
            SetText(totalCoinsText, (int)j);
            yield return StepWait;
            j += World.Random.Range(1, 5);
        }
        SetText(totalCoinsText, tottalCoins);
        if (coinAudioSource != null && coinAudioSource.IsActiveAndEnabled) coinAudioSource.Stop();

        yield return new WaitSeconds(mode == 1 ? 2f : 1f);
        // The reward goes on top of the balance as it is now: a spend or a pickup while the count ran (a paid
        // respawn after a fall past the finish) is not undone by writing the balance counted from.
        var saved = (int)Math.Clamp((long)prefs.TotalCash + reward, 0, int.MaxValue);
        prefs.TotalCash = saved;
        if (saved != tottalCoins) SetText(totalCoinsText, saved);
        IsPaid = true;
        StopAllRoutines();
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
