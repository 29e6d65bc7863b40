using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Scenes;
using StuntBike.Game.State;

namespace StuntBike.Tests.Level;

/// <summary>
/// The real game in the headless host with a saved store of its own: the store is filled first, then the
/// level scene is started as the menu would start it, and buttons are clicked by their screen position.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "StuntBike-level-" + Guid.NewGuid().ToString("N"));

    public LevelRun()
    {
        World = GameSetup.CreateWorld(Path.Combine(_folder, "prefs.dat"));
        Host = new HeadlessHost(World);
        Prefs = (SavedState)World.Services[typeof(SavedState)];
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public SavedState Prefs { get; }

    public string PrefsPath => Path.Combine(_folder, "prefs.dat");

    public GameController Controller => World.FindFirst<GameController>() ?? throw new InvalidOperationException("No level controller in " + World.ActiveSceneName);

    /// <summary>Builds the level scene as a scene change from the menu would.</summary>
    public GameController StartLevel(int gameMode = GameMode.Level)
    {
        Prefs.GameMode = gameMode;
        World.StartScene(GamePlayScene.BuildIndex);
        return Controller;
    }

    /// <summary>Clicks the shown object with this name (a button, or a point of a slider) by its screen position.</summary>
    public void Click(string name, float fx = 0.5f, float fy = 0.5f)
    {
        var obj = World.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown.");
        ClickAt(obj.GetComponent<UiRect>()!.ScreenPointAt(fx, fy));
    }

    public void ClickAt(Vector2 point)
    {
        World.Input.SetPointerPosition(point);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, true);
        Host.Frame();
        World.Input.SetPointerButton(PointerButton.Left, false);
        Host.Frame();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
