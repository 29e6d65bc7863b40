using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;

namespace StuntBike.Game.Level;

/// <summary>
/// The complete panel's three stars, each earned by the run (<see cref="RunRecord"/>): every coin of the level
/// collected, no respawn, and the finish within the level's par time. An earned star is gold, a missed one
/// dim; the caption under each says what it stands for. Set whenever the panel is shown.
/// </summary>
public sealed class LevelStars : Behaviour
{
    public static readonly UiColor Earned = UiTheme.Gold;
    public static readonly UiColor Missed = new(0.3f, 0.33f, 0.4f, 0.9f);

    /// <summary>The coin star, the no-respawn star and the time star.</summary>
    public Image?[] stars = new Image?[3];

    public Label?[] captions = new Label?[3];

    public RunRecord? record;

    /// <summary>Which stars the run earned, as last shown.</summary>
    public bool[] EarnedStars { get; } = new bool[3];

    public int Count { get; private set; }

    protected override void OnEnabled()
    {
        var r = record ?? FindFirst<RunRecord>();
        if (r == null) return;
        EarnedStars[0] = r.AllCoins;
        EarnedStars[1] = r.NoRespawn;
        EarnedStars[2] = r.UnderPar;
        SetCaption(0, r.CoinsTotal == 0 ? "NO COINS HERE" : $"COINS {r.CoinsCollected}/{r.CoinsTotal}");
        SetCaption(1, r.NoRespawn ? "NO RESPAWN" : r.Respawns == 1 ? "1 RESPAWN" : $"{r.Respawns} RESPAWNS");
        SetCaption(2, $"{Clock(r.FinishSeconds ?? 0f)} / PAR {Clock(r.ParSeconds)}");
        Count = 0;
        for (var i = 0; i < 3; i++)
        {
            if (EarnedStars[i]) Count++;
            if (i < stars.Length && stars[i] is { } star) star.Color = EarnedStars[i] ? Earned : Missed;
        }
    }

    private void SetCaption(int i, string text)
    {
        if (i < captions.Length && captions[i] is { } label) label.Text = text;
    }

    /// <summary>Minutes and seconds, "1:05".</summary>
    public static string Clock(float seconds)
    {
        var s = (int)MathF.Ceiling(MathF.Max(0f, seconds));
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
