/*
 * Assembles the objects the run's rules need and wires them to each other by hand. The constructor
 * creates everything except the live bike and leaves the controller inactive. Start then switches
 * the controller on, places a bike at the marker and runs one frame. Between the two calls a test
 * can still change fields or add objects. Respawn, OutOfTime and the controller share the same
 * fail panel, so whichever rule ends the run, the result shows in FailPanel.
 */
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Run;

/// <summary>
/// A small level scene for the run's rules: a level controller with its HUD and panels, the checkpoint marker,
/// the health bar, the rider-input record and a bike (tagged "Player", with its fail handler, engine source and
/// rigid body) built from a template, as the level scene places it.
/// </summary>
internal sealed class Stage
{
    public Stage(RunWorld run)
    {
        Run = run;
        var w = run.World;
        Scenario = run.Make("gameScenario");
        Hub = Scenario.AddComponent<controlHub>();

        var hud = run.Make("HUD");
        Hud = hud;
        Health = run.Make("health", "health", hud).AddComponent<Image>();
        Health.FillAmount = 1f;
        Coins = run.Make("coins", parent: hud).AddComponent<Label>();
        ShootingBtn = run.Make("fire", parent: hud);
        ShootingBtn.SetActive(false);
        Warning = run.Make("low time", parent: hud);
        Warning.SetActive(false);

        Marker = run.Make("marker", "Point");
        FailPanel = Hidden("LevelFail");
        CompletePanel = Hidden("LevelComplete");
        CheckText = Hidden("checkpoint text");
        Music = run.Make("music").AddComponent<AudioSource>();
        Music.Volume = 0.5f;
        CompleteMusic = Hidden("complete music");
        Win = run.Make("win", "FP");
        WinChild = run.Make("burst", parent: Win);
        WinChild.SetActive(false);

        // Both countdown panels are hidden before their components are added, so neither countdown
        // begins until a rule shows its panel.
        RespawnPanel = Hidden("RespawnPanel");
        RespawnRing = run.Make("ring", parent: RespawnPanel).AddComponent<Image>();
        Respawn = RespawnPanel.AddComponent<Respawn>();
        Respawn.circlebar = RespawnRing;
        Respawn.levelFailPanel = FailPanel;
        Respawn.RespawnPosition = Marker;

        OutOfTimePanel = Hidden("outofTime");
        OutOfTimeRing = run.Make("ring", parent: OutOfTimePanel).AddComponent<Image>();
        OutOfTime = OutOfTimePanel.AddComponent<OutOfTime>();
        OutOfTime.circlebar = OutOfTimeRing;
        OutOfTime.levelFailPanel = FailPanel;

        // The template carries the parts each placed bike needs; Start instantiates it, so changes
        // meant for the running bike go to Bike, not here.
        BikeTemplate = w.CreateTemplate("bike");
        BikeTemplate.Tag = "Player";
        BikeTemplate.AddComponent<RigidBody>();
        BikeTemplate.AddComponent<AudioSource>();
        BikeTemplate.AddComponent<LevelFail>();
        Respawn.player = new SceneObject?[] { BikeTemplate };

        var gc = run.Make("GameController");
        // Inactive while its fields are filled in: the controller must not run with panels or
        // labels still unset.
        gc.SetActive(false);
        Controller = gc.AddComponent<GameController>();
        Controller.gamePlayUI = hud;
        Controller.levelFailPanel = FailPanel;
        Controller.RespawnPanel = RespawnPanel;
        Controller.LevelComplete = CompletePanel;
        Controller.checkPointText = CheckText;
        Controller.newTransform = Marker;
        Controller.shootingBtn = ShootingBtn;
        Controller.coinsText = Coins;
        Controller.gamePlayMusic = Music.Object;
        Controller.CompleteMusic = CompleteMusic;
        Controller.outofTime = OutOfTimePanel;
        // The controller and Respawn each get their own one-entry array with the same template, so
        // both place the same kind of bike.
        Controller.player = new SceneObject?[] { BikeTemplate };
    }

    public RunWorld Run { get; }
    public SceneObject Scenario, Hud, ShootingBtn, Warning, Marker, FailPanel, CompletePanel, CheckText, CompleteMusic, Win, WinChild;
    public SceneObject RespawnPanel, OutOfTimePanel, BikeTemplate;
    public controlHub Hub;
    public Image Health, RespawnRing, OutOfTimeRing;
    public Label Coins;
    public AudioSource Music;
    public Respawn Respawn;
    public OutOfTime OutOfTime;
    public GameController Controller;
    /// <summary>
    /// Null until Start has run, and it stays null in a test that leaves the bike out.
    /// </summary>
    public SceneObject? Bike;

    /// <summary>
    /// Looked up on the current Bike at each call, so it throws if used before Start.
    /// </summary>
    public LevelFail Fail => Bike!.GetComponent<LevelFail>()!;

    private SceneObject Hidden(string name)
    {
        var o = Run.Make(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>Places a bike and runs the first frame.</summary>
    public Stage Start()
    {
        // The controller comes first, so it is already active when the bike appears.
        Controller.Object.SetActive(true);
        Bike = Run.World.Instantiate(BikeTemplate, Marker.Transform.Position, Marker.Transform.Rotation);
        Run.Host.Frame();
        return this;
    }
}
