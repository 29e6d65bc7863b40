/*
 * Build makes the whole widget tree once, hidden parts included, and ties both restart buttons to
 * the run; after that the Show methods only change texts, colours and active flags. TimeTrialRun
 * drives them: ShowBest before the countdown, ShowCountdown and ShowClock from its frame update,
 * ShowSplit at a checkpoint and again to hide it, ShowResult at the finish. ShowClock remembers
 * the last time shown so that it can skip needless work, and takes its strings from two static
 * tables. ShowResult may overwrite the line ShowBest wrote.
 */
using System.Globalization;
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;

namespace StuntBike.Game.TimeTrial;

/// <summary>
/// What a time-trial run shows: the countdown in the middle, the clock at the top with the best time under it,
/// the checkpoint split (green ahead of the best run, red behind), a restart button beside the HUD's round
/// buttons, and, on the level-complete panel, a card with the time, the medal and whether it is the new best,
/// and a restart button. Every text the clock shows is made once, so a running clock makes no garbage.
/// </summary>
public sealed class TimeTrialHud
{
    public const int HudOrder = 12;

    public static readonly UiColor GoldColour = UiColor.FromHex("#ffd23f");
    public static readonly UiColor SilverColour = UiColor.FromHex("#d5dde8");
    public static readonly UiColor BronzeColour = UiColor.FromHex("#d4894a");

    /// <summary>
    /// Filled on first use and static, so the HUD built after a restart reuses the strings already
    /// made.
    /// </summary>
    private static string[]? _minuteSeconds;
    private static string[]? _hundredths;

    /// <summary>
    /// The null! defaults of these properties hold only because Build sets each of them; an
    /// instance made any other way would fail on its first Show call.
    /// </summary>
    public SceneObject Root { get; private init; } = null!;
    public Label Countdown { get; private init; } = null!;
    public Label ClockMain { get; private init; } = null!;
    public Label ClockHundredths { get; private init; } = null!;
    public Label BestLine { get; private init; } = null!;
    public SceneObject BestStrip { get; private init; } = null!;
    public Label Split { get; private init; } = null!;
    public Button RestartButton { get; private init; } = null!;
    public SceneObject ResultCard { get; private init; } = null!;
    public Label ResultTime { get; private init; } = null!;
    public Image ResultMedalIcon { get; private init; } = null!;
    public Label ResultMedal { get; private init; } = null!;
    public Label ResultBest { get; private init; } = null!;
    public Button ResultRestart { get; private init; } = null!;

    /// <summary>
    /// The last time given to ShowClock; -1 means none yet, so that even a first time of 0 gets
    /// written.
    /// </summary>
    private int _shownMs = -1;

    /// <summary>
    /// Reads the controller's timer panel and level-complete panel once, so both must be in their
    /// final state before the call. A timer panel switched on or off later does not move the clock.
    /// </summary>
    public static TimeTrialHud Build(World world, TimeTrialRun run, GameController gc)
    {
        var rootRect = UiBuilder.Rect(world, null, "Time Trial HUD");
        rootRect.Stretch();
        rootRect.SortOrder = HudOrder;
        var root = rootRect.Object;

        // Below the level's name banner, above the bike.
        var countdown = UiTheme.Text(world, root, "Countdown", "", UiTheme.Centre, new Vector2(0f, -20f), new Vector2(600f, 180f), 150f, GoldColour, bold: true);
        countdown.OutlineWidth = 4f;
        // Stays hidden through the first second: the countdown starts at 4 s, and the run sends
        // its first number, 3, only when that much is left.
        countdown.Object.SetActive(false);

        // Under the health bar, or under the level clock where the level has one.
        var y = gc.timerPanel != null && gc.timerPanel.ActiveSelf ? -140f : -80f;
        var clock = UiTheme.PillAt(world, root, "Trial Clock", UiTheme.Top, new Vector2(0f, y), new Vector2(230f, 58f));
        // The clock is two labels so that this one changes only once a second. Its right edge (-32
        // + 65 = 33) meets the left edge of the hundredths (68 - 35 = 33), and the alignments keep
        // that seam in place when the minutes gain a digit.
        var main = UiTheme.Text(world, clock.Object, "Clock", "0:00", UiTheme.Centre, new Vector2(-32f, 0f), new Vector2(130f, 52f), 40f, UiTheme.Ink, bold: true);
        main.Alignment = TextAlign.Right;
        main.Wrap = false;
        var cc = UiTheme.Text(world, clock.Object, "Hundredths", ".00", UiTheme.Centre, new Vector2(68f, -3f), new Vector2(70f, 44f), 30f, UiTheme.Muted, bold: true);
        cc.Alignment = TextAlign.Left;
        cc.Wrap = false;
        // A separate object, exposed as BestStrip, because the run hides the whole strip while the
        // checkpoint popup shows.
        var bestPill = UiTheme.PillAt(world, root, "Best Pill", UiTheme.Top, new Vector2(0f, y - 62f), new Vector2(520f, 34f));
        var best = UiTheme.Text(world, bestPill.Object, "Best Line", "", UiTheme.Centre, Vector2.Zero, new Vector2(500f, 30f), 21f, UiTheme.Ink, bold: true);
        best.ShrinkToFit = true;
        best.Wrap = false;
        // Beside the clock, clear of the checkpoint popup under it.
        var split = UiTheme.Text(world, root, "Split", "", UiTheme.Top, new Vector2(250f, y), new Vector2(240f, 58f), 44f, UiTheme.Ink, bold: true);
        split.Alignment = TextAlign.Left;
        split.OutlineWidth = 3f;
        split.Object.SetActive(false);

        var restart = UiTheme.RoundButton(world, root, "Restart Run Button", UiIcon.Replay, UiTheme.TopRight, new Vector2(-188f, -20f), 72f, UiTheme.Primary);
        restart.OnClick.AddListener(run.Restart);
        restart.Navigable = false;
        UiTheme.Text(world, restart.Object, "Key", "T", UiTheme.Bottom, new Vector2(0f, -16f), new Vector2(40f, 28f), 20f, UiTheme.Ink, bold: true);

        // The result card sits on the level-complete panel, beside its card.
        var parent = gc.LevelComplete ?? root;
        var size = new Vector2(310f, 430f);
        var card = UiTheme.CardWithTitle(world, parent, "TIME TRIAL", size, UiTheme.Primary, UiIcon.Star);
        card.Name = "Time Trial Result";
        // Placed again after it is made, to move it 475 to the right of the panel's centre; the
        // size is passed again so that it stays the same.
        card.GetComponent<UiRect>()!.Place(UiTheme.Centre, new Vector2(475f, 0f), size);
        var time = UiTheme.Text(world, card, "Result Time", "", UiTheme.Centre, new Vector2(0f, 100f), new Vector2(280f, 70f), 58f, UiTheme.Ink, bold: true);
        time.ShrinkToFit = true;
        var icon = UiBuilder.Icon(world, card, "Medal Icon", UiIcon.Star, new Vector2(76f, 76f), GoldColour);
        icon.Rect.Place(UiTheme.Centre, new Vector2(0f, 22f), new Vector2(76f, 76f));
        var medal = UiTheme.Text(world, card, "Result Medal", "", UiTheme.Centre, new Vector2(0f, -40f), new Vector2(280f, 44f), 34f, GoldColour, bold: true);
        var bestLine = UiTheme.Text(world, card, "Result Best", "", UiTheme.Centre, new Vector2(0f, -86f), new Vector2(290f, 40f), 26f, UiTheme.Muted, bold: true);
        bestLine.ShrinkToFit = true;
        var again = UiTheme.WideButton(world, card, "Restart Result Button", "RESTART (T)", UiIcon.Replay, UiTheme.Primary, new Vector2(0f, -160f), run.Restart, 260f);
        // Hidden until ShowResult. As a child of the level-complete panel, it also needs that
        // panel to be active before it can be seen.
        card.SetActive(false);

        return new TimeTrialHud
        {
            Root = root,
            Countdown = countdown,
            ClockMain = main,
            ClockHundredths = cc,
            BestLine = best,
            BestStrip = bestPill.Object,
            Split = split,
            RestartButton = restart,
            ResultCard = card,
            ResultTime = time,
            ResultMedalIcon = icon,
            ResultMedal = medal,
            ResultBest = bestLine,
            ResultRestart = again,
        };
    }

    /// <summary>
    /// Null hides the label and leaves its old text; the run sends null once "GO!" has had its
    /// time.
    /// </summary>
    public void ShowCountdown(string? text)
    {
        Countdown.Object.SetActive(text != null);
        if (text != null) Countdown.Text = text;
    }

    /// <summary>
    /// Splits the time into table indexes: 65420 ms is 6542 hundredths, so 65 whole seconds pick
    /// "1:05" and the remainder 42 picks ".42".
    /// </summary>
    public void ShowClock(int ms)
    {
        if (ms == _shownMs) return;
        var tenMs = Math.Max(0, ms) / 10;
        // The -1 can never equal a clamped time, which forces the first write.
        var shownTen = _shownMs < 0 ? -1 : _shownMs / 10;
        _shownMs = ms;
        if (tenMs == shownTen) return;
        var wholeSeconds = tenMs / 100;
        ClockHundredths.Text = Hundredths()[tenMs % 100];
        var table = MinuteSeconds();
        // Beyond the table the main label stops at "99:59" while the hundredths go on turning.
        var main = Math.Min(wholeSeconds, table.Length - 1);
        // Comparing references is enough, since each second has one string instance in the table.
        if (!ReferenceEquals(ClockMain.Text, table[main])) ClockMain.Text = table[main];
    }

    public void ShowBest(TimeTrialRecord? best, MedalTimes medals)
    {
        BestLine.Text = best is { } b
            ? "BEST " + TimeTrialRun.Format(b.BestMs) + (b.Medal != Medal.None ? "  " + NameOf(b.Medal) : "")
            : "GOLD " + TimeTrialRun.Format(medals.GoldMs) + "   SILVER " + TimeTrialRun.Format(medals.SilverMs) + "   BRONZE " + TimeTrialRun.Format(medals.BronzeMs);
    }

    /// <summary>Shows the time at a checkpoint and, where the best run passed it too, the difference (null: hide).</summary>
    public void ShowSplit(int? deltaMs, int atMs)
    {
        // Only both values together mean hide; null with a real time is a checkpoint for which the
        // best run has no split.
        if (deltaMs == null && atMs == 0)
        {
            Split.Object.SetActive(false);
            return;
        }
        Split.Object.SetActive(true);
        // Negative is ahead: 12340 ms against 13180 gives -840, shown as "-0.84" in green. A tie
        // counts as ahead.
        if (deltaMs is int d)
        {
            Split.Text = TimeTrialRun.FormatSplit(d);
            Split.Color = d <= 0 ? TimeTrialRun.Ahead : TimeTrialRun.Behind;
        }
        else
        {
            Split.Text = TimeTrialRun.Format(atMs);
            Split.Color = UiTheme.Ink;
        }
    }

    /// <summary>
    /// The before record must be read ahead of storing this run, as Finish does, or the difference
    /// would be taken against the run itself.
    /// </summary>
    public void ShowResult(int ms, Medal medal, bool newBest, TimeTrialRecord? before, MedalTimes medals)
    {
        ResultCard.SetActive(true);
        ResultTime.Text = TimeTrialRun.Format(ms);
        ResultMedal.Text = medal == Medal.None ? "NO MEDAL" : NameOf(medal);
        var colour = ColourOf(medal);
        ResultMedal.Color = colour;
        ResultMedalIcon.Color = colour;
        if (newBest)
        {
            // With 64000 ms after an old best of 65420 this reads "NEW BEST! -1.42".
            ResultBest.Text = before is { } b ? "NEW BEST! " + TimeTrialRun.FormatSplit(ms - b.BestMs) : "NEW BEST!";
            ResultBest.Color = TimeTrialRun.Ahead;
        }
        else
        {
            ResultBest.Text = before is { } b ? "BEST " + TimeTrialRun.Format(b.BestMs) + "  " + TimeTrialRun.FormatSplit(ms - b.BestMs) : "";
            ResultBest.Color = UiTheme.Muted;
        }
        // Turns the strip into the next target. Adding 1 relies on the order of Medal's values
        // (Silver 2 + 1 is Gold 3); gold has nothing above it, so its strip stays as it was.
        if (medal != Medal.Gold)
        {
            var next = medal == Medal.None ? Medal.Bronze : medal + 1;
            BestLine.Text = NameOf(next) + " IN " + TimeTrialRun.Format(medals.TimeOf(next));
        }
    }

    /// <summary>
    /// Gives an empty string for no medal, so callers that need words for that case supply their
    /// own.
    /// </summary>
    public static string NameOf(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "",
    };

    public static UiColor ColourOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldColour,
        Medal.Silver => SilverColour,
        Medal.Bronze => BronzeColour,
        _ => UiTheme.Calm,
    };

    private static string[] MinuteSeconds()
    {
        if (_minuteSeconds != null) return _minuteSeconds;
        // One entry per second, 6000 in all, from "0:00" to "99:59"; index 75 holds "1:15".
        var t = new string[100 * 60];
        for (var i = 0; i < t.Length; i++)
            t[i] = (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture);
        return _minuteSeconds = t;
    }

    private static string[] Hundredths()
    {
        if (_hundredths != null) return _hundredths;
        var t = new string[100];
        for (var i = 0; i < t.Length; i++) t[i] = "." + i.ToString("00", CultureInfo.InvariantCulture);
        return _hundredths = t;
    }
}
