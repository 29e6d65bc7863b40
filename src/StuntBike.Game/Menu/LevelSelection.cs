using System.Collections;
using System.Globalization;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Flow;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Menu;

/// <summary>
/// The level list: one button per level, open up to the stored "UnlockLevel" and locked (with a lock
/// picture) beyond it; choosing a level stores it as "CurrentLevel" and loads the level scene behind the
/// loading panel. The level scene comes in once loading has reached 0.9 and the bar, filled by 0.001 a
/// frame, is full. The loading panel shows the level's number and name and a riding tip meanwhile.
/// A level whose file could not be used keeps its button (so the other levels keep their numbers) but can never
/// be chosen: its button is shown unavailable, and trying it shows a short note instead. It does not hold back
/// the levels after it: when the open levels reach it, the next one opens too.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    public const string GamePlaySceneName = "GamePlay";

    /// <summary>
    /// The live level list. Kept per world (the one running on this thread), so games side by side do not see
    /// each other's list.
    /// </summary>
    public static LevelSelection? instance
    {
        get => World.Current?.GetService<LiveList>().List;
        set
        {
            if (World.Current is { } world) world.GetService<LiveList>().List = value;
        }
    }

    public SceneObject?[] Levels = Array.Empty<SceneObject?>();
    public SceneObject?[] tLevels_lock = Array.Empty<SceneObject?>();
    public SceneObject? loadingBar;
    public Image? loadingImg;

    // The loading panel's texts, and the levels' names (scene data beside the buttons).
    public Label? loadingLevelNo;
    public Label? loadingLevelName;
    public Label? loadingTip;
    public string[] levelNames = Array.Empty<string>();

    /// <summary>Levels whose file could not be used, by level number (scene data beside the buttons).</summary>
    public bool[] unavailableLevels = Array.Empty<bool>();

    /// <summary>The mark over each unavailable level's button (null for the others), same order as <see cref="Levels"/>.</summary>
    public SceneObject?[] unavailableMarks = Array.Empty<SceneObject?>();

    /// <summary>The note shown for a while when the player tries an unavailable level, and its text.</summary>
    public SceneObject? unavailableNote;
    public Label? unavailableNoteText;

    public const float NoteSeconds = 3f;

    private Action? _barStep;
    private bool _loading;

    /// <summary>The level last chosen with <see cref="SetCurrentLevel"/> in this run of the app (memory only, kept across scenes).</summary>
    public int Levelis
    {
        get => World.GetService<LevelListMemory>().Levelis;
        set => World.GetService<LevelListMemory>().Levelis = value;
    }

    /// <summary>A level's scene load is under way (later choices are ignored).</summary>
    public bool IsLoading => _loading;

    private SavedState Prefs => RunPrefs.Of(World);

    protected override void OnFirstFrame()
    {
        World.GetService<LiveList>().List = this;
        Unlock_Levels();
    }

    /// <summary>
    /// Opens levels 0 to "UnlockLevel" and locks the rest; a negative stored value opens level 0 only. An
    /// unavailable level is never open and shows its own mark instead of the lock.
    /// </summary>
    public void Unlock_Levels()
    {
        var unlocked = OpenUpTo();
        for (var i = 0; i < Levels.Length; i++)
        {
            var button = Levels[i]?.GetComponent<Button>();
            var unavailable = IsUnavailable(i);
            var locked = i > unlocked;
            if (button != null) button.Interactable = !locked && !unavailable;
            if (i < tLevels_lock.Length) tLevels_lock[i]?.SetActive(locked && !unavailable);
            if (i < unavailableMarks.Length) unavailableMarks[i]?.SetActive(unavailable);
        }
    }

    /// <summary>The level's file could not be used: it keeps its place but cannot be played.</summary>
    public bool IsUnavailable(int levelNo) => levelNo >= 0 && levelNo < unavailableLevels.Length && unavailableLevels[levelNo];

    /// <summary>
    /// The highest open level number: "UnlockLevel" (at least 0), carried on past unavailable levels it reaches,
    /// so a broken file never ends the player's way through the list.
    /// </summary>
    public int OpenUpTo()
    {
        var unlocked = Math.Max(0, Prefs.UnlockLevel);
        while (unlocked < Levels.Length - 1 && IsUnavailable(unlocked)) unlocked++;
        return unlocked;
    }

    /// <summary>The player tried an unavailable level: a short note says why nothing happens.</summary>
    public void ShowUnavailable(int levelNo)
    {
        if (unavailableNoteText != null)
            unavailableNoteText.Text = "LEVEL " + (levelNo + 1).ToString(CultureInfo.InvariantCulture) + " IS UNAVAILABLE: ITS LEVEL FILE IS DAMAGED";
        unavailableNote?.SetActive(true);
        CancelScheduled(nameof(HideUnavailableNote));
        Schedule(HideUnavailableNote, NoteSeconds, nameof(HideUnavailableNote));
    }

    private void HideUnavailableNote() => unavailableNote?.SetActive(false);

    public void SetCurrentLevel(int levelNo)
    {
        if (_loading) return;
        if (IsUnavailable(levelNo))
        {
            ShowUnavailable(levelNo);
            return;
        }
        Prefs.CurrentLevel = levelNo;
        StartRoutine(LoadScene());
        Levelis = levelNo;
    }

    /// <summary>Loads the level stored in "CurrentLevel"; <see cref="Levelis"/> stays as it is.</summary>
    public void loadlvl()
    {
        if (_loading) return;
        StartRoutine(LoadScene());
    }

    public IEnumerator LoadScene()
    {
        _loading = true;
        yield return null;
        ShowLevelOnPanel();
        loadingBar?.SetActive(true);
        LoadingBar();
        var op = World.LoadSceneAsync(GamePlaySceneName);
        if (op == null)
        {
            _loading = false;
            yield break;
        }
        yield return BarGatedLoad.WaitForFullBar(World, op, () => loadingImg);
    }

    public void LoadingBar() => ScheduleRepeating(_barStep ??= LoadingBarProgress, 0.001f, 0.001f, nameof(LoadingBarProgress));

    public void LoadingBarProgress()
    {
        if (loadingImg != null) loadingImg.FillAmount += 0.001f;
    }

    private void ShowLevelOnPanel()
    {
        var prefs = Prefs;
        var level = prefs.CurrentLevel;
        var free = prefs.GameMode == GameMode.Free;
        if (loadingLevelNo != null)
            loadingLevelNo.Text = free ? "FREE RIDE" : "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (loadingLevelName != null)
            loadingLevelName.Text = level >= 0 && level < levelNames.Length ? levelNames[level] : "";
        if (loadingTip != null) loadingTip.Text = "TIP: " + RidingTips.For(level);
    }

    protected override void OnDestroyed()
    {
        var live = World.GetService<LiveList>();
        if (live.List == this) live.List = null;
    }

    private sealed class LiveList
    {
        public LevelSelection? List;
    }
}
