using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.Storage;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.Level.Rules;
using StuntBike.Game.Level;
using StuntBike.Game.State;
using StuntBike.Tests.Storage;

namespace StuntBike.Tests.Bike;

/// <summary>
/// A headless test track: a long flat run with a kicker ramp half way, a finish volume beyond it, the
/// "gameScenario" record, the rider input handler and the chase camera, and one bike of the catalog (or of the designs given) at the start.
/// The saved state lives in a temporary folder removed on dispose.
/// </summary>
internal sealed class BikeTrack : IDisposable
{
    public const float RampZ = 60f;
    public const float FinishZ = 120f;

    private readonly TempFolder _folder = new();

    public BikeTrack(int bikeIndex = 0, bool withRecord = true, bool withCamera = true, bool withRamp = true, bool withInput = true,
        IReadOnlyList<BikeDesign>? designs = null, bool open = false)
    {
        Host = new HeadlessHost(new World(randomSeed: 3), 1f / 50f);
        Prefs = new SavedState(new PrefsStore(_folder.File("prefs.dat")));
        World.Services.Add<SavedState>(Prefs);
        World.Services.Add<PrefsStore>(Prefs.Store);

        Ground = new SceneObject(World, "Ground");
        var g = Ground.AddComponent<BoxCollider>();
        // The open ground: a wide plain with no finish, for long rides and turns.
        g.Size = open ? new Vector3(2000f, 1f, 2000f) : new Vector3(40f, 1f, 400f);
        g.Center = open ? new Vector3(0f, -0.5f, 900f) : new Vector3(0f, -0.5f, 150f);

        if (withRamp)
        {
            // A 12° kicker 8 m long, ending 1.7 m up in the air.
            var ramp = new SceneObject(World, "Ramp");
            ramp.Transform.SetPose(new Vector3(0f, 0.83f, RampZ), Transform.FromEuler(-12f, 0f, 0f));
            var r = ramp.AddComponent<BoxCollider>();
            r.Size = new Vector3(6f, 0.3f, 8f);
        }

        var finish = new SceneObject(World, "Finish") { Tag = open ? "Untagged" : "LevelComplete" };
        finish.Transform.Position = new Vector3(0f, open ? -50f : 1.5f, FinishZ);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(40f, 3f, 1f);
        FinishLine = finish.AddComponent<FinishLine>();

        if (withRecord)
        {
            var scenario = new SceneObject(World, controlHub.ObjectName);
            Hub = scenario.AddComponent<controlHub>();
            if (withInput) Keyboard = scenario.AddComponent<keyboardControls>();
        }
        if (withCamera)
        {
            var cam = new SceneObject(World, "Chase Camera");
            cam.AddComponent<Camera>();
            Camera = cam.AddComponent<BikeCamera>();
        }

        Templates = designs != null ? BikeCatalog.CreateTemplates(World, designs, RunRuleParts.FitBike) : BikeCatalog.CreateTemplates(World, RunRuleParts.FitBike);
        BikeObject = World.Instantiate(Templates[bikeIndex], new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
        Bike = BikeObject.GetComponent<BikeController>()!;
        Body = BikeObject.GetComponent<RigidBody>()!;
        if (Camera != null) Camera.Target = BikeObject.Transform;
        Controls = TouchControls.Of(World);
        Controls.KeyboardEnabled = false;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SavedState Prefs { get; }

    public SceneObject Ground { get; }

    public FinishLine FinishLine { get; }

    public controlHub? Hub { get; }

    public keyboardControls? Keyboard { get; }

    public BikeCamera? Camera { get; }

    public List<SceneObject> Templates { get; }

    public SceneObject BikeObject { get; }

    public BikeController Bike { get; }

    public RigidBody Body { get; }

    public TouchControls Controls { get; }

    /// <summary>One frame of exactly one physics step.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Host.Frame(GameTime.FixedStep);
    }

    public void Seconds(float s) => Step((int)MathF.Round(s / GameTime.FixedStep));

    /// <summary>Tilt from upright, degrees.</summary>
    public float Tilt => MathF.Acos(Math.Clamp(BikeObject.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    public void Dispose() => _folder.Dispose();
}

/// <summary>Counts the bike crossing the test track's finish.</summary>
internal sealed class FinishLine : Behaviour
{
    public bool Reached { get; private set; }

    protected internal override void OnTriggerEntered(SceneObject other)
    {
        for (var t = other.Transform; t != null; t = t.Parent)
            if (t.Object.Tag == "Player") Reached = true;
    }
}
