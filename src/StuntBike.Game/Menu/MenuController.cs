using StuntBike.Engine.Core;
using StuntBike.Engine.Platform;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.State;
using StuntBike.Game.Startup;

namespace StuntBike.Game.Menu;

/// <summary>
/// The menu scene's controller: switches its screens (one active at a time), keeps the volume, the control
/// type and the game mode, opens the store links and quits. Each screen's back button (Escape, a gamepad's B)
/// goes back one screen.
/// <para>Modes: free ride stores "GameMode" 1 and loads the level scene at once; career and time trial
/// store "GameMode" 2 and open the level list, with "Mode" 2 (career rewards) or 3 (time-trial rewards).
/// Career is open from the first start; time trial opens once the first three levels are finished
/// ("UnlockLevel" 3 or more), both written as the menu starts.</para>
/// </summary>
public sealed class MenuController : Behaviour
{
    public const int MainScreen = 0;
    public const int ModeScreen = 1;
    public const int LevelScreen = 2;
    public const int SettingsScreen = 3;
    public const int GarageScreen = 4;

    /// <summary>Finished levels ("UnlockLevel") that open time trial.</summary>
    public const int TimeTrialOpensAt = 3;

    public SceneObject?[] allScreens = Array.Empty<SceneObject?>();
    public Slider? volumeSlider;
    public LevelSelection? levelSelection;

    /// <summary>The live level view behind the screens; off while the garage's own studio shows.</summary>
    public MenuBackdrop? backdrop;

    /// <summary>The darker bands over the live view's top and bottom, off with it.</summary>
    public SceneObject? shades;

    // Scene data beyond the menu's own rules: the control-type choice buttons, lit for the chosen one.
    public Image?[] controlChoices = Array.Empty<Image?>();

    private SavedState Prefs => RunPrefs.Of(World);

    /// <summary>The screen on show (-1: none).</summary>
    public int CurrentScreen { get; private set; } = -1;

    protected override void OnCreated() => OpenModes();

    protected override void OnFirstFrame()
    {
        World.Audio.ListenerVolume = Prefs.Volume;
        SetSlider();
        levelSelection = World.FindFirst<LevelSelection>();
        ShowControlChoice();
    }

    /// <summary>Career is open from the start; time trial once the first three levels are finished.</summary>
    public void OpenModes()
    {
        var prefs = Prefs;
        if (!prefs.CarriermMode) prefs.CarriermMode = true;
        if (!prefs.TimeTraimMode && prefs.UnlockLevel >= TimeTrialOpensAt) prefs.TimeTraimMode = true;
    }

    public void SetSlider() => volumeSlider?.SetValueWithoutNotify(Prefs.Volume);

    public void AdjustVolume()
    {
        if (volumeSlider == null) return;
        World.Audio.ListenerVolume = volumeSlider.Value;
        Prefs.Volume = volumeSlider.Value;
    }

    public void SetScreens(int index)
    {
        for (var i = 0; i < allScreens.Length; i++)
            allScreens[i]?.SetActive(i == index);
        CurrentScreen = index >= 0 && index < allScreens.Length ? index : -1;
        var live = CurrentScreen != GarageScreen;
        if (backdrop != null && IsAlive(backdrop)) backdrop.Object.SetActive(live);
        if (SceneObject.IsAlive(shades)) shades!.SetActive(live);
    }

    /// <summary>One screen back: the level list to the modes, every other screen to the main one.</summary>
    public void Back()
    {
        if (levelSelection != null && levelSelection.IsLoading) return;
        switch (CurrentScreen)
        {
            case LevelScreen: SetScreens(ModeScreen); break;
            case MainScreen: break;
            default: SetScreens(MainScreen); break;
        }
    }

    public void SetMobileController(int index)
    {
        var settings = RiderControlSettings.Of(World);
        switch (index)
        {
            case 0:
                settings.MobileController = MobileControllerKind.TouchButtons;
                Prefs.Control = 0;
                break;
            case 1:
                settings.MobileController = MobileControllerKind.Tilt;
                break;
            case 2:
                settings.MobileController = MobileControllerKind.SteeringWheel;
                Prefs.Control = 2;
                break;
            case 3:
                settings.MobileController = MobileControllerKind.Joystick;
                break;
        }
        ShowControlChoice();
    }

    private void ShowControlChoice()
    {
        var chosen = (int)RiderControlSettings.Of(World).MobileController;
        for (var i = 0; i < controlChoices.Length; i++)
            if (controlChoices[i] is { } image) image.OutlineWidth = i == chosen ? 5f : 0f;
    }

    public void EixtGame()
    {
        Prefs.Store.Flush();
        World.Quit();
    }

    public void MoreGame() => Links.Open(World, GameLinks.MoreGames);

    public void RateUs() => Links.Open(World, GameLinks.RateUs);

    public void Set_Mode(int Mode)
    {
        Prefs.GameMode = Mode;
        if (Mode == GameMode.Free) levelSelection?.StartRoutine(levelSelection.LoadScene());
    }

    // The mode panel's three buttons.

    public void FreeRide()
    {
        if (levelSelection != null && levelSelection.IsLoading) return;
        Prefs.Mode = 1;
        Set_Mode(GameMode.Free);
    }

    public void CareerMode()
    {
        Prefs.Mode = 2;
        Set_Mode(GameMode.Level);
        SetScreens(LevelScreen);
    }

    public void TimeTrialMode()
    {
        Prefs.Mode = 3;
        Set_Mode(GameMode.Level);
        SetScreens(LevelScreen);
    }

    /// <summary>The settings screen's consent withdrawal: clears it and starts the first scene again.</summary>
    public void WithdrawConsent() => GDPRCompliance.WithdrawConsent(World, this);
}
