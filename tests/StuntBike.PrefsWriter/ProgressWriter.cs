using System.Diagnostics;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.Storage;
using StuntBike.Game.State;

namespace StuntBike.PrefsWriter;

/// <summary>
/// Changes the saved progress in every frame, as the booster does while it runs: round n writes the round, a
/// text and a float that all follow from n, and the booster charge. Then it prints "round &lt;n&gt; &lt;time&gt;"
/// (Stopwatch ticks: the monotonic clock every process of the machine shares), so whoever kills the process
/// knows what had been changed when.
/// </summary>
public sealed class ProgressWriter : Behaviour
{
    public const string RoundKey = "KillRound";
    public const string TextKey = "KillText";
    public const string HalfKey = "KillHalf";

    private PrefsStore? _store;
    private SavedState? _state;
    private int _round;

    /// <summary>The text stored with round <paramref name="round"/> (its length changes with the round, so the file does).</summary>
    public static string TextOf(int round) => new((char)('a' + round % 26), 1 + round % 5000);

    public static ProgressWriter Create(World world)
    {
        var obj = new SceneObject(world, "Progress Writer");
        obj.KeepAcrossScenes();
        var writer = obj.AddComponent<ProgressWriter>();
        writer._store = world.Services.Get<PrefsStore>();
        writer._state = world.Services.Get<SavedState>();
        writer._round = writer._store.GetInt(RoundKey);
        return writer;
    }

    protected override void OnFrame()
    {
        if (_store == null || _state == null) return;
        var n = ++_round;
        _store.SetInt(RoundKey, n);
        _store.SetString(TextKey, TextOf(n));
        _store.SetFloat(HalfKey, n * 0.5f);
        _state.FillAmount = 1f - n % 100 / 100f;
        Console.Out.WriteLine("round " + n.ToString(CultureInfo.InvariantCulture) + " " + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
    }
}
