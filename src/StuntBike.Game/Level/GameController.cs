using System.Collections;
using System.Globalization;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Flow;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;

namespace StuntBike.Game.Level;

/// <summary>
/// The one controller of the level scene: builds the level the saved state names (the level copy, in level
/// mode the chosen bike at the level's spawn point, coins, level number, volume and camera distance; the
/// HUD two seconds later) and serves the HUD's and panels' buttons afterwards. The run's rules find it in the
/// scene and use its panels, its coin operations and its unlock rule.
/// </summary>
public sealed class GameController : Behaviour
{
    public SceneObject?[] player = Array.Empty<SceneObject?>();
    public SceneObject?[] Levels_SpawnPoints = Array.Empty<SceneObject?>();
    public SceneObject?[] Levels = Array.Empty<SceneObject?>();
    public SkyMaterial?[] SkyBoxes = Array.Empty<SkyMaterial?>();
    public SceneObject? pausePanel;
    public SceneObject? settingPanel;
    public SceneObject? loadingPanel;
    public Image? loadingImg;
    public SceneObject? gamePlayUI;
    public SceneObject? gamePlayMusic;
    public Slider? voulmeSlider;
    public Label? coinsText;
    public SceneObject? Newplayer;
    public SceneObject? NewLevel;
    public SceneObject? RespawnPanel;
    public SceneObject? levelFailPanel;
    public SceneObject? checkPointText;
    public SceneObject? LevelComplete;
    public Slider? fuelSlider;
    public CarShooting? carShooting;
    public SceneObject? shootingBtn;
    public SceneObject? newTransform;
    public SceneObject? CheckPointUI;
    public SceneObject? fuelPointUI;
    public SceneObject? outofTime;
    public SceneObject? lowFueltext;
    public SceneObject? WinParticle;
    public Label? levelNo;
    public BikeCamera? cameraSwitcher;
    public SceneObject? boosterPanel;
    public SceneObject? boosterButton;
    public SceneObject? Get_boosterButton;
    public SceneObject? notEnoughCoins_Panel;
    public Image? boosterFiller;
    public SceneObject? water;
    public Camera? camera;
    public Slider? cameraSlider;
    public Image? HealthBar;
    public Transform? freeModePosition;
    public SceneObject? levelNoPanel;
    public SceneObject? CompleteMusic;
    public SceneObject?[] tiltControl_buttons = Array.Empty<SceneObject?>();
    public SceneObject?[] ButtonsControl_buttons = Array.Empty<SceneObject?>();
    public bool isTiltControl;
    public int musicNo;
    public AudioSource?[] audioSources = Array.Empty<AudioSource?>();
    public int Toatalcoins;

    // Scene data beyond the controller's own rules: the HUD's clock group, shown for levels with a time budget.
    public SceneObject? timerPanel;

    /// <summary>Shown when the scene has no level (or, in level mode, no bike) to play; it takes the player back to the menu.</summary>
    public SceneObject? nothingToPlayPanel;

    /// <summary>
    /// Index of the level being played (the stored "CurrentLevel", brought within the templates): the one index
    /// of the run, for the play, the unlock rule, the reward and the next level.
    /// </summary>
    public int LevelIndex { get; private set; }

    /// <summary>The level of this run for its rules: <see cref="LevelIndex"/>, or the stored value in a scene without levels.</summary>
    public int PlayedLevel => LevelIndex >= 0 ? LevelIndex : Prefs.CurrentLevel;

    /// <summary>Index of the bike template used (the stored "SelectedCar", brought within the templates).</summary>
    public int BikeIndex { get; private set; }

    private SavedState Prefs => RunPrefs.Of(World);

    // The coin label follows the balance, whoever changes it.
    private SavedState? _cashSource;
    private Action<int>? _cashChanged;

    // ---- set-up ---------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        var prefs = Prefs;
        Time.TimeScale = 1f;

        var c = NearestPlayable(NearestIndex(prefs.CurrentLevel, Levels.Length, PrefsKeys.CurrentLevel));
        LevelIndex = c;
        if (c >= 0 && Levels[c] is { } levelTemplate)
        {
            NewLevel = World.Instantiate(levelTemplate, levelTemplate.Transform.Position, levelTemplate.Transform.Rotation);
        }
        else
        {
            World.Log.Error("GamePlay: there is no level to play (no level template was built).", this);
        }

        if (prefs.GameMode == GameMode.Level)
        {
            Set_Levels();
            var b = NearestRideable(NearestIndex(prefs.SelectedCar, player.Length, PrefsKeys.SelectedCar));
            BikeIndex = b;
            var spawn = SpawnPoint(c);
            if (b >= 0 && player[b] is { } bike && spawn != null)
            {
                Newplayer = World.Instantiate(bike, spawn.Transform.Position, spawn.Transform.Rotation);
                Newplayer.SetActive(true);
            }
            levelNoPanel?.SetActive(true);
        }
        else
        {
            BikeIndex = NearestRideable(NearestIndex(prefs.SelectedCar, player.Length, PrefsKeys.SelectedCar));
        }
        if (NewLevel == null || (prefs.GameMode == GameMode.Level && Newplayer == null))
        {
            World.Log.Error("GamePlay: nothing to play (no level or no bike could be built); back to the menu.", this);
            nothingToPlayPanel?.SetActive(true);
        }

        var spawnPoint = SpawnPoint(c);
        if (newTransform != null && spawnPoint != null) newTransform.Transform.Position = spawnPoint.Transform.Position;

        if (coinsText != null) coinsText.Text = prefs.TotalCash.ToString(CultureInfo.InvariantCulture);
        Toatalcoins = prefs.TotalCash;
        _cashSource = prefs;
        _cashChanged = _ => ShowCoins();
        prefs.TotalCashChanged += _cashChanged;

        World.Audio.ListenerVolume = prefs.Volume;
        SetSlider();

        if (levelNo != null) levelNo.Text = (c + 1).ToString(CultureInfo.InvariantCulture);

        StartRoutine(ShowHudLater());
        Check_haveBooster();
        Get_CamearClipingPlanes();

        var info = NewLevel?.GetComponent<LevelInfo>();
        timerPanel?.SetActive(info != null && info.timeBudget > 0f);
        RunRuleParts.OnLevelChosen(this, info);
        // The first sky is the level's own; the second (night) is shown for list indices above 11.
        if (info != null && SkyBoxes.Length > 0) SkyBoxes[0] = LevelSky.For(info.sky);
    }

    protected override void OnFirstFrame()
    {
        WinParticle = World.FindWithTag("FP");
        var chosen = World.GetService<LevelListMemory>().Levelis;
        var sky = chosen > 11 ? SkyAt(1) : SkyAt(0);
        if (sky != null) World.GetService<RenderSettings>().ApplySky(sky);
    }

    private SkyMaterial? SkyAt(int i) => i < SkyBoxes.Length ? SkyBoxes[i] : null;

    private SceneObject? SpawnPoint(int level) =>
        level >= 0 && level < Levels_SpawnPoints.Length ? Levels_SpawnPoints[level] : null;

    /// <summary>
    /// A stored index brought within 0..count−1: an old or edited save must not take the level scene down,
    /// so an index outside the templates plays the nearest one that exists, with a warning.
    /// </summary>
    private int NearestIndex(int stored, int count, string key)
    {
        if (count <= 0) return -1;
        if (stored >= 0 && stored < count) return stored;
        var nearest = Math.Clamp(stored, 0, count - 1);
        World.Log.Warning($"\"{key}\" is {stored}, but there are only {count} templates (0..{count - 1}); playing {nearest}.", this);
        return nearest;
    }

    /// <summary>The level itself when it was built, else the nearest one after it (or before it) that was: a broken level file keeps its slot empty.</summary>
    private int NearestPlayable(int c)
    {
        if (c < 0 || Levels[c] != null) return c;
        for (var d = 1; d < Levels.Length; d++)
        {
            var next = c + d < Levels.Length && Levels[c + d] != null ? c + d : c - d >= 0 && Levels[c - d] != null ? c - d : -1;
            if (next < 0) continue;
            World.Log.Warning($"Level {c + 1} is unavailable (its file could not be used); playing level {next + 1}.", this);
            return next;
        }
        return c;
    }

    /// <summary>The bike itself when its template was built, else the nearest one before it (or after it) that was: an unavailable bike keeps its slot empty.</summary>
    private int NearestRideable(int b)
    {
        if (b < 0 || player[b] != null) return b;
        for (var d = 1; d < player.Length; d++)
        {
            var next = b - d >= 0 && player[b - d] != null ? b - d : b + d < player.Length && player[b + d] != null ? b + d : -1;
            if (next < 0) continue;
            World.Log.Warning($"Bike {b + 1} is unavailable (its file could not be used); riding bike {next + 1}.", this);
            return next;
        }
        return b;
    }

    private IEnumerator ShowHudLater()
    {
        yield return new WaitSeconds(2f);
        gamePlayUI?.SetActive(true);
        // Only this routine ends here: a scene-loading routine started in the first two seconds must run on.
    }

    public void Set_Levels()
    {
        var c = LevelIndex;
        for (var i = 0; i < Levels.Length; i++) Levels[i]?.SetActive(i == c);
    }

    // ---- pause and settings ---------------------------------------------------------------------

    public void PuseMethod()
    {
        SetMusicVolume(0f);
        pausePanel?.SetActive(true);
        World.Audio.ListenerVolume = 0f;
        Time.TimeScale = 0f;
    }

    public void ResumeButton()
    {
        Time.TimeScale = 1f;
        SetMusicVolume(0.5f);
        World.Audio.ListenerVolume = 1f;
        pausePanel?.SetActive(false);
    }

    public void SettingMethod()
    {
        Time.TimeScale = 0f;
        settingPanel?.SetActive(true);
    }

    public void CloseSettingMethod()
    {
        Time.TimeScale = 1f;
        settingPanel?.SetActive(false);
    }

    public void SoundSetting()
    {
        if (voulmeSlider == null) return;
        World.Audio.ListenerVolume = voulmeSlider.Value;
        Prefs.Volume = voulmeSlider.Value;
    }

    public void SetSlider() => voulmeSlider?.SetValueWithoutNotify(Prefs.Volume);

    public void Set_CamearClipingPlanes()
    {
        if (cameraSlider == null) return;
        Prefs.CameraFar = cameraSlider.Value;
        Get_CamearClipingPlanes();
    }

    public void Get_CamearClipingPlanes()
    {
        if (cameraSlider == null) return;
        cameraSlider.SetValueWithoutNotify(Prefs.CameraFar);
        if (camera != null) camera.FarClip = cameraSlider.Value;
    }

    public void SetGraphics(int index)
    {
        var surface = water?.GetComponent<WaterSurface>();
        if (surface == null) return;
        if (index == 0)
        {
            surface.Mode = WaterMode.Simple;
            surface.ReflectionTextureSize = 512;
        }
        else
        {
            surface.Mode = WaterMode.Reflective;
            surface.ReflectionTextureSize = 1024;
        }
    }

    public void TiltControl(bool value)
    {
        foreach (var o in tiltControl_buttons) o?.SetActive(value);
    }

    public void ButtonControl(bool value)
    {
        foreach (var o in ButtonsControl_buttons) o?.SetActive(value);
    }

    public void Set_TiltControl(bool value) => isTiltControl = value;

    public void PlaySongs()
    {
        if (audioSources.Length == 0) return;
        musicNo = musicNo + 1 >= audioSources.Length ? 0 : musicNo + 1;
        for (var i = 0; i < audioSources.Length; i++)
            if (audioSources[i] is { } s) s.Enabled = i == musicNo;
    }

    private void SetMusicVolume(float volume)
    {
        foreach (var s in audioSources)
            if (s != null) s.Volume = volume;
    }

    // ---- leaving the level ----------------------------------------------------------------------

    public void Home()
    {
        Time.TimeScale = 1f;
        LeaveCompletePanel();
        loadingPanel?.SetActive(true);
        StartRoutine(LoadSceneRoutine("MainMenu"));
    }

    public void ReplayBUtton()
    {
        Time.TimeScale = 1f;
        LeaveCompletePanel();
        loadingPanel?.SetActive(true);
        StopAllRoutines();
        StartRoutine(LoadSceneRoutine("GamePlay"));
    }

    public void NextBUtton()
    {
        Time.TimeScale = 1f;
        LeaveCompletePanel();
        loadingPanel?.SetActive(true);
        NextLevel_Click();
    }

    /// <summary>
    /// Leaving the level from its complete panel leaves the panel: its reward count stops there and pays nothing
    /// unless it had ended. Left up, the panel would go on counting behind the loading bar's thousand frames and pay.
    /// </summary>
    private void LeaveCompletePanel()
    {
        if (LevelComplete is { ActiveSelf: true } panel) panel.SetActive(false);
    }

    public void NextLevel_Click()
    {
        var prefs = Prefs;
        World.Log.Debug("CurrentLevel" + prefs.CurrentLevel.ToString(CultureInfo.InvariantCulture));
        World.Log.Debug("Totallevel" + Levels.Length.ToString(CultureInfo.InvariantCulture));
        // From the level played (a stored index outside the levels was brought within them at set-up).
        if (PlayedLevel < Levels.Length - 1)
        {
            prefs.CurrentLevel = PlayedLevel + 1;
            StartRoutine(LoadSceneRoutine("GamePlay"));
        }
        else
        {
            StartRoutine(LoadSceneRoutine("MainMenu"));
        }
    }

    /// <summary>
    /// Loads a scene in the background and lets it in only once the loading bar is full: the loading panel's
    /// filler fills the bar, this routine only waits for it.
    /// </summary>
    private IEnumerator LoadSceneRoutine(string sceneName)
    {
        yield return null;
        var op = World.LoadSceneAsync(sceneName);
        if (op == null) yield break;
        yield return BarGatedLoad.WaitForFullBar(World, op, () => loadingImg);
    }

    public void loadnext() => World.LoadScene(2);

    public void loadhome() => World.LoadScene(1);

    // ---- the bike -------------------------------------------------------------------------------

    public void RestCar() => BikeInPlay()?.ResetOnButton();

    public void findVKT() => carShooting = World.FindFirst<CarShooting>();

    public void Start_Shooting() => carShooting!.OnTriggerDwon();

    public void Stop_Shooting() => carShooting!.OnTriggerUp();

    public void SetPlayerPosition()
    {
        var spawn = Levels_SpawnPoints[LevelIndex]!;
        var bike = player[BikeIndex]!;
        bike.Transform.Position = spawn.Transform.Position;
        bike.Transform.Rotation = spawn.Transform.Rotation;
    }

    // ---- coins ----------------------------------------------------------------------------------

    public void AddCoins(int coins) => Prefs.AddCash(coins);

    protected override void OnDestroyed()
    {
        if (_cashSource != null && _cashChanged != null) _cashSource.TotalCashChanged -= _cashChanged;
        _cashSource = null;
    }

    public void ShowCoins()
    {
        Toatalcoins = Prefs.TotalCash;
        if (coinsText != null) coinsText.Text = Toatalcoins.ToString(CultureInfo.InvariantCulture);
    }

    public void StartEngine() => lowFueltext?.SetActive(false);

    /// <summary>The unlock rule: finishing the highest open level opens the next one (the level played, <see cref="PlayedLevel"/>).</summary>
    public void LevelCompleteMethod()
    {
        var prefs = Prefs;
        if (PlayedLevel >= prefs.UnlockLevel) prefs.UnlockLevel += 1;
    }

    // ---- extra time and booster -----------------------------------------------------------------

    public void GetExtraTime() => Time.TimeScale = 0f;

    public void Back_GetExtraTime() => Time.TimeScale = 1f;

    public void GetBooster()
    {
        boosterPanel?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void GetBooster_Back()
    {
        boosterPanel?.SetActive(false);
        Time.TimeScale = 1f;
    }

    public void Booster_OnCoins()
    {
        var prefs = Prefs;
        if (prefs.TotalCash < Prices.Booster)
        {
            if (notEnoughCoins_Panel != null)
            {
                notEnoughCoins_Panel.SetActive(true);
                var animator = notEnoughCoins_Panel.GetComponent<UiAnimator>();
                if (animator != null) animator.Enabled = true;
            }
            return;
        }
        prefs.TotalCash -= Prices.Booster;
        Set_1_Booster();
    }

    /// <summary>Booster-by-video button: marks the request and asks for a video; the watched video calls <see cref="Set_1_Booster"/>.</summary>
    public void Booster_OnVideo()
    {
        Prefs.MarkVideoAsked(PrefsKeys.VideoMarkBoost);
        VideoRewards.Ask(World, "Booster");
    }

    public void Set_1_Booster()
    {
        var prefs = Prefs;
        prefs.Booter = true;
        prefs.FillAmount = 1f;
        GetBooster_Back();
        Check_haveBooster();
    }

    public void Check_haveBooster()
    {
        var prefs = Prefs;
        var button = Get_boosterButton?.GetComponent<Button>();
        if (prefs.Booter)
        {
            if (button != null) button.Interactable = false;
            boosterButton?.SetActive(true);
            if (boosterFiller != null) boosterFiller.FillAmount = prefs.FillAmount;
        }
        else
        {
            if (button != null) button.Interactable = true;
            boosterButton?.SetActive(false);
            if (boosterFiller != null) boosterFiller.FillAmount = 0f;
        }
    }

    public void BoosterOn() => SetBoost(true);

    public void BoosterOff() => SetBoost(false);

    /// <summary>The bike in play (a respawned copy or the free-mode bike too): the first shown object tagged "Player".</summary>
    private BikeController? BikeInPlay() => World.FindWithTag(BikeCatalog.PlayerTag)?.GetComponent<BikeController>();

    private void SetBoost(bool on)
    {
        var bike = BikeInPlay();
        if (bike != null) bike.isBoost = on;
    }
}
