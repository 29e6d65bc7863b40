/*
 * Turns what the bike touches into the outcome of the run. Trigger tags are dispatched in
 * OnTriggerEntered: a deadly volume goes through Fall and the finish through Finish, while gun and
 * fuel pickups only switch objects and settings. Hurdle collisions drain the shared health bar,
 * and an empty bar joins the same waitForFail routine that a fall starts. That routine and
 * Complete wait before opening a panel, so the bike must stay active until they end. The scene
 * references are looked up on the first frame, so each newly placed bike finds them again.
 */
using System.Collections;
using System.Numerics;
using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// How a run ends, on every bike: reacts to the level's tagged trigger volumes (finish, deadly falls, stoppers,
/// gun and fuel pickups) and to hurdles, and runs the routines that lead to the level-complete, level-failed or
/// respawn panel. Also the brake buttons.
/// </summary>
public sealed class LevelFail : Behaviour, IRideOutcome
{
    /// <summary>
    /// Share of the bar, which runs from 0 to 1, taken by one hurdle: a bar at 0.5 drops to 0.3.
    /// </summary>
    public const float HurdleDamage = 0.2f;

    public SceneObject? RespawnPanel;
    public GameController? gameController;
    public SceneObject? gun;
    /// <summary>
    /// Set by Finish and tested before calling it, so a second collider touching the finish volume
    /// does not start the ending again.
    /// </summary>
    public bool isComplete;
    /// <summary>
    /// Set here by Fall only; a run ended by an empty health bar does not change it.
    /// </summary>
    public bool isFail;
    public SceneObject? spawnPoint;
    public SceneObject? freeModeSpawnPoint;
    public SceneObject? WaterEffect;
    public SceneObject? endCam;
    public SceneObject? HealthBarr;

    /// <summary>Fail routines started in this bike's life (a fall and a hurdle can both start one).</summary>
    public int FailRoutinesStarted { get; private set; }

    protected override void OnFirstFrame()
    {
        gameController = FindFirst<GameController>();
        RespawnPanel = gameController?.RespawnPanel;
        isComplete = false;
        spawnPoint = RunLookup.FindWithTagAnyState(World, "Point");
        HealthBarr = RunLookup.FindWithTagAnyState(World, "health");
        var engine = GetComponent<AudioSource>();
        if (engine != null) engine.Enabled = true;
        var bar = HealthImage();
        // Refills only for a bike that follows a paid respawn, since Respawn raises the flag when
        // the coins are spent. Clearing it makes one payment good for one refill; a bar that is
        // not empty keeps its level and leaves the flag alone.
        if (bar != null && bar.FillAmount <= 0f && Respawn.isHealth)
        {
            bar.FillAmount = 1f;
            Respawn.isHealth = false;
        }
    }

    /// <summary>
    /// Null when no object was tagged "health" or it carries no Image, so callers must check.
    /// </summary>
    private Image? HealthImage() => HealthBarr?.GetComponent<Image>();

    protected override void OnTriggerEntered(SceneObject other)
    {
        // Read once and compared with fixed strings, so at most one branch below runs for each
        // contact.
        var tag = other.Tag;
        if (tag == "LevelFail") Fall();
        if (tag == "LevelComplete" && !isComplete) Finish();
        if (tag == "end")
        {
            var body = GetComponent<RigidBody>();
            if (body != null) body.Constraints = BodyConstraints.FreezeAll;
        }
        if (tag == "Finish")
        {
            var body = GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;
        }
        // The pickup is switched off first, so it cannot be collected twice. The stored Gun value
        // is 0 while the gun is out and 1 once a "HideGun" volume has put it away.
        if (tag == "bullets")
        {
            other.SetActive(false);
            gun?.SetActive(true);
            gameController?.shootingBtn?.SetActive(true);
            gameController?.findVKT();
            RunPrefs.Of(World).Gun = 0;
        }
        if (tag == "HideGun")
        {
            gun?.SetActive(false);
            gameController?.shootingBtn?.SetActive(false);
            RunPrefs.Of(World).Gun = 1;
        }
        // The can is used up even without a GameController; only the engine restart and the fuel
        // display depend on one.
        if (tag == "oil")
        {
            other.SetActive(false);
            if (gameController != null)
            {
                gameController.StartEngine();
                gameController.fuelPointUI?.SetActive(true);
                gameController.CheckPointUI?.SetActive(true);
                gameController.lowFueltext?.SetActive(false);
            }
        }
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        var other = collision.Other;
        if (other.Tag != "hurdel") return;
        World.Log.Debug("collied with hurdel");
        // Each hurdle hurts once.
        other.Tag = SceneObject.Untagged;
        var bar = HealthImage();
        if (bar == null)
        {
            World.Log.Warning("LevelFail: no health bar (tag \"health\") in the scene; the hurdle does no harm.", this);
            return;
        }
        // Clamped so the last hit ends exactly on zero: a bar at 0.1 becomes 0, not -0.1, and the
        // test below then starts the fail routine.
        bar.FillAmount = Math.Clamp(bar.FillAmount - HurdleDamage, 0f, 1f);
        if (bar.FillAmount <= 0f) StartFail();
    }

    private void Fall()
    {
        isFail = true;
        if (WaterEffect != null)
        {
            WaterEffect.SetActive(true);
            // Detached from its parent so the effect stays where the bike fell, even when Respawn
            // hides and destroys that bike. The pose is set afterwards, upright and 2 units above
            // the bike.
            WaterEffect.Transform.SetParent(null);
            var p = Transform.Position;
            WaterEffect.Transform.SetPose(new Vector3(p.X, p.Y + 2f, p.Z), Quaternion.Identity);
        }
        if (gameController?.cameraSwitcher != null) gameController.cameraSwitcher.Enabled = false;
        StartFail();
    }

    private void Finish()
    {
        isComplete = true;
        var hub = World.Find(controlHub.ObjectName)?.GetComponent<controlHub>();
        if (hub != null) hub.rearBrakeOn = true;
        if (gameController != null)
        {
            var win = gameController.WinParticle;
            // The first child is what gets switched on, not WinParticle itself; without children
            // nothing is shown.
            if (win != null && win.Transform.ChildCount > 0) win.Transform.GetChild(0).Object.SetActive(true);
            gameController.gamePlayUI?.SetActive(false);
            gameController.CompleteMusic?.SetActive(true);
        }
        endCam?.SetActive(true);
        var engine = GetComponent<AudioSource>();
        if (engine != null) engine.Enabled = false;
        StartRoutine(Complete());
    }

    private IEnumerator Complete()
    {
        yield return new WaitSeconds(3f);
        // Written before the panel is switched on, because LevelCompleteReward reads the mode's
        // level index from the saved state as soon as it is enabled. It also runs when there is no
        // GameController.
        RewardKeys.WriteForFinishedLevel(World, gameController);
        if (gameController == null)
        {
            World.Log.Warning("LevelFail: no GameController; the level-complete panel cannot be shown.", this);
            yield break;
        }
        gameController.LevelComplete?.SetActive(true);
        gameController.LevelCompleteMethod();
        SetMusicVolume(gameController, 0f);
    }

    private void StartFail()
    {
        FailRoutinesStarted++;
        StartRoutine(waitForFail());
    }

    private IEnumerator waitForFail()
    {
        yield return new WaitSeconds(0.1f);
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var engine = GetComponent<AudioSource>();
        if (engine != null) engine.Enabled = false;
        World.Audio.ListenerVolume = Math.Max(0f, 1f - 5f * Time.DeltaTime);
        yield return new WaitSeconds(2f);
        var prefs = RunPrefs.Of(World);
        // Respawning is offered only after a checkpoint was passed and outside free mode; a free
        // ride always ends in the failed panel. The music is left alone on the respawn path, and
        // Respawn silences it if its countdown runs out.
        if (!prefs.CheckPoint || prefs.GameMode == GameMode.Free)
        {
            if (gameController?.levelFailPanel != null) gameController.levelFailPanel.SetActive(true);
            else World.Log.Warning("LevelFail: no level-failed panel to show.", this);
            SetMusicVolume(gameController, 0f);
        }
        else if (RespawnPanel != null)
        {
            RespawnPanel.SetActive(true);
        }
        else
        {
            // Without a respawn panel the run must still end: the failed panel instead.
            World.Log.Warning("LevelFail: no respawn panel; the run ends in the level-failed panel.", this);
            gameController?.levelFailPanel?.SetActive(true);
            SetMusicVolume(gameController, 0f);
        }
    }

    /// <summary>Every track of the level music (the music button enables one of several sources on the object).</summary>
    internal static void SetMusicVolume(GameController? controller, float volume)
    {
        // Covers two groups: the sources sitting on the music object and those listed in the
        // controller's audioSources. A null controller changes nothing.
        var music = controller?.gamePlayMusic;
        if (music != null)
        {
            var components = music.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is AudioSource source) source.Volume = volume;
        }
        if (controller == null) return;
        foreach (var source in controller.audioSources)
            if (source != null) source.Volume = volume;
    }

    /// <summary>Brake button pressed: the bike drags to a stop.</summary>
    public void BrakeDown() => SetPlayerDrag(3f);

    /// <summary>Brake button released.</summary>
    public void BrakeUp() => SetPlayerDrag(0f);

    /// <summary>
    /// Looks the bike up by its tag on each press instead of using this object's own body.
    /// Releasing the brake sets drag to 0 rather than restoring an earlier value.
    /// </summary>
    private void SetPlayerDrag(float drag)
    {
        var body = World.FindWithTag(RunLookup.PlayerTag)?.GetComponent<RigidBody>();
        if (body != null) body.Drag = drag;
    }

    bool IRideOutcome.IsComplete => isComplete;

    bool IRideOutcome.IsFailed => isFail;

    /// <summary>
    /// May be null: spawnPoint is filled on the first frame and only if a "Point" object exists,
    /// while freeModeSpawnPoint is not looked up here and has to be assigned from outside.
    /// </summary>
    SceneObject? IRideOutcome.ResetTarget(bool freeMode) => freeMode ? freeModeSpawnPoint : spawnPoint;
}
