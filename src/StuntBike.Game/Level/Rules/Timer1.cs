using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// A level's time budget on the HUD: counts down in game time while the time scale is exactly 1 and the bike in
/// play has not finished, shows minutes and seconds, warns in the last seconds and, at zero, freezes the game and
/// opens the out-of-time panel, once. Extra time (120 s) is bought for 5000 coins or by a video.
/// </summary>
public sealed class Timer1 : Behaviour
{

    public Label? minutes;
    public Label? seconds;

    /// <summary>Seconds left; the starting value is the level's budget.</summary>
    public float time;

    public LevelFail? playerController;
    public bool isGameStarted;
    public GameController? gameController;
    public SceneObject? outofTimeText;
    public bool isOutOftime;

    private int _shownMinutes = -1;
    private int _shownSeconds = -1;
    private bool _missingBikeLogged;

    public float Timer
    {
        get => time;
        set => time = value;
    }

    protected override void OnEnabled()
    {
        isGameStarted = true;
        playerController = FindFirst<LevelFail>();
        gameController = FindFirst<GameController>();
        isOutOftime = false;
        ShowLeft();
    }

    protected override void OnFrame()
    {
        if (!isGameStarted || Time.TimeScale != 1f)
        {
            // Held (the level's start, a pause, an offer): the clock still reads what is left, never a blank 00:00.
            ShowLeft();
            return;
        }
        if (!IsAlive(playerController) || !playerController!.Object.ActiveInHierarchy)
        {
            // A respawn replaces the bike: follow the one in play, so its finish stops the clock.
            playerController = FindFirst<LevelFail>();
            if (playerController == null && !_missingBikeLogged)
            {
                _missingBikeLogged = true;
                World.Log.Warning("Timer1: no bike with a LevelFail in the scene; the clock runs without a finish to stop it.", this);
            }
        }
        if (playerController != null && playerController.isComplete) return;

        time -= Time.DeltaTime;
        if (time > 0f)
        {
            ShowLeft();
            isOutOftime = false;
        }
        if (time >= 2f && time < 10f) outofTimeText?.SetActive(true);
        if (time <= 0f && !isOutOftime)
        {
            outOfTime();
            outofTimeText?.SetActive(false);
            isOutOftime = true;
        }
    }

    private void ShowLeft()
    {
        if (time > 0f) ShowTime((int)MathF.Floor(time / 60f), (int)MathF.Floor(time % 60f));
    }

    // The labels change once a second; formatting only then keeps the frame free of garbage.
    private void ShowTime(int m, int s)
    {
        if (m != _shownMinutes)
        {
            _shownMinutes = m;
            if (minutes != null) minutes.Text = m.ToString("00", CultureInfo.InvariantCulture);
        }
        if (s != _shownSeconds)
        {
            _shownSeconds = s;
            if (seconds != null) seconds.Text = s.ToString("00", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the out-of-time panel and freezes the game.</summary>
    public void outOfTime()
    {
        if (gameController?.outofTime != null) gameController.outofTime.SetActive(true);
        else World.Log.Warning("Timer1: the level has no out-of-time panel.", this);
        Time.TimeScale = 0f;
    }

    /// <summary>Buy-time button: the game resumes either way; 5000 coins buy 120 s and close the offer.</summary>
    public void GetExtraTime_OnCoins()
    {
        Time.TimeScale = 1f;
        if (!RunPrefs.Of(World).TrySpend(Prices.ExtraTime)) return;
        time += Prices.ExtraTimeSeconds;
        outofTimeText?.SetActive(false);
        CloseOffer();
    }

    /// <summary>Watch-video button of the out-of-time panel.</summary>
    public void GetExtraTime_OnVideo_Call()
    {
        RunPrefs.Of(World).MarkVideoAsked(State.PrefsKeys.VideoMarkTime);
        VideoRewards.Ask(World, "Time");
    }

    /// <summary>The watched video's reward: 120 s more.</summary>
    public void GetExtraTime_OnVideo()
    {
        time += Prices.ExtraTimeSeconds;
        outofTimeText?.SetActive(false);
        Time.TimeScale = 1f;
        CloseOffer();
    }

    private void CloseOffer() => gameController?.outofTime?.SetActive(false);
}
