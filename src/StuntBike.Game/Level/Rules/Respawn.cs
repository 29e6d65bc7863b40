using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;
using StuntBike.Game.Bike;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// The respawn panel: a ring fills one step per frame as a countdown; before it is full, 500 coins or a watched
/// video put a fresh bike at the checkpoint marker. A full ring ends the run in the level-failed panel.
/// </summary>
public sealed class Respawn : Behaviour
{

    public Image? circlebar;
    public SceneObject? levelFailPanel;
    public SceneObject? RespawnPosition;
    public SceneObject?[] player = Array.Empty<SceneObject?>();
    public SceneObject? Newplayer;
    public GameController? gameController;
    public BikeController? bikeController;
    public BikeCamera? camSwitcher;
    public SceneObject? ragdoll;
    public keyboardControls? keyboardControls;

    /// <summary>
    /// Health-refill flag, one for all panels of the game: set by a paid respawn, cleared by the next bike that
    /// refills. Kept per world (the one running on this thread), so games side by side do not share it.
    /// </summary>
    public static bool isHealth
    {
        get => World.Current is { } world && world.GetService<RespawnFlags>().IsHealth;
        set
        {
            if (World.Current is { } world) world.GetService<RespawnFlags>().IsHealth = value;
        }
    }

    /// <summary>Countdown steps run since the panel last opened.</summary>
    public int CountdownCalls { get; private set; }

    private SceneObject? _crashedBike;
    private Action? _count;
    private Action? _activate;

    protected override void OnEnabled()
    {
        isHealth = false;
        if (circlebar != null) circlebar.FillAmount = 0f;
        CountdownCalls = 0;
        CancelScheduled(nameof(RespwanCount));
        ScheduleRepeating(_count ??= RespwanCount, 0.001f, 0.001f, nameof(RespwanCount));
        gameController = FindFirst<GameController>();
        bikeController = FindFirst<BikeController>();
        _crashedBike = bikeController != null ? bikeController.Object : World.FindWithTag(RunLookup.PlayerTag);
        camSwitcher = FindFirst<BikeCamera>();
        keyboardControls = FindFirst<keyboardControls>();
    }

    /// <summary>One countdown step: the ring grows by 0.001; once it is full the run ends in the level-failed panel.</summary>
    public void RespwanCount()
    {
        CountdownCalls++;
        if (circlebar == null)
        {
            World.Log.Warning("Respawn: the panel has no ring; the countdown ends at once.", this);
        }
        else if (circlebar.FillAmount < 1f)
        {
            circlebar.FillAmount = Math.Min(1f, circlebar.FillAmount + 0.001f);
            return;
        }
        EndInFailedPanel();
    }

    /// <summary>The run ends: HUD hidden, the level-failed panel instead of this one, the music silenced.</summary>
    private void EndInFailedPanel()
    {
        gameController?.gamePlayUI?.SetActive(false);
        levelFailPanel?.SetActive(true);
        if (circlebar != null) circlebar.FillAmount = 0f;
        Object.SetActive(false);
        LevelFail.SetMusicVolume(gameController, 0f);
        CancelAllScheduled();
    }

    /// <summary>Respawn-for-coins button.</summary>
    public void ResPawnPlayer_OnCoins()
    {
        if (!CanPlaceBike(out var marker, out var template)) return;
        RemoveCrashedBike(0f);
        World.Audio.ListenerVolume = 1f;
        var prefs = RunPrefs.Of(World);
        if (!prefs.TrySpend(Prices.Respawn)) return;
        isHealth = true;
        CancelScheduled(nameof(RespwanCount));
        if (circlebar != null) circlebar.FillAmount = 0f;
        var bike = PlaceBike(template, marker, holdStill: true);
        FollowNewBike(bike);
        gameController?.gamePlayUI?.SetActive(true);
        keyboardControls?.Reset_Values();
        Object.SetActive(false);
    }

    /// <summary>Respawn-by-video button: marks the request and asks for a video with reward kind "Respawn".</summary>
    public void ReSpwanOnVideo()
    {
        var prefs = RunPrefs.Of(World);
        prefs.MarkVideoAsked(PrefsKeys.VideoMarkRespawn);
        prefs.Reward = "Respawn";
        VideoRewards.Ask(World, "Respawn");
    }

    /// <summary>The watched video's reward: a fresh bike at the checkpoint, health as it was.</summary>
    public void ResPawnPlayer()
    {
        if (!CanPlaceBike(out var marker, out var template)) return;
        // The on-screen controls go away while the bike is changed (releasing whatever was held) and come back.
        var touch = TouchControls.Of(World);
        touch.HidePanel();
        CancelScheduled(nameof(RespwanCount));
        RemoveCrashedBike(0.1f);
        if (circlebar != null) circlebar.FillAmount = 0f;
        var bike = PlaceBike(template, marker, holdStill: false);
        if (camSwitcher != null) camSwitcher.Target = bike.Transform;
        gameController?.gamePlayUI?.SetActive(true);
        keyboardControls?.Reset_Values();
        World.Audio.ListenerVolume = 1f;
        if (camSwitcher != null) camSwitcher.Enabled = true;
        touch.ShowPanel();
        Object.SetActive(false);
    }

    /// <summary>A plain respawn: a new bike at the checkpoint; the countdown and the panel stay as they are.</summary>
    public void ReSpawnPlayer()
    {
        if (!CanPlaceBike(out var marker, out var template)) return;
        RemoveCrashedBike(0f);
        var bike = PlaceBike(template, marker, holdStill: true);
        FollowNewBike(bike);
        keyboardControls?.Reset_Values();
    }

    /// <summary>Lets the new bike move again after it settled at the marker.</summary>
    public void PlayerAtive()
    {
        var body = Newplayer != null && !Newplayer.IsDestroyed ? Newplayer.GetComponent<RigidBody>() : null;
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>
    /// The checkpoint marker and the bike to place there: the template the set-up used (a stored "SelectedCar"
    /// outside the templates plays the nearest one that exists). When either is missing no respawn can happen:
    /// nothing is charged and the run goes on to the level-failed panel at once instead of leaving the panel up.
    /// </summary>
    private bool CanPlaceBike(out SceneObject marker, out SceneObject template)
    {
        marker = RespawnPosition ?? gameController?.newTransform!;
        template = null!;
        if (marker == null || marker.IsDestroyed)
        {
            World.Log.Error("Respawn: no checkpoint marker to place the bike at; the run ends in the level-failed panel.", this);
            EndInFailedPanel();
            return false;
        }
        var templates = player.Length > 0 ? player : gameController?.player ?? Array.Empty<SceneObject?>();
        var stored = gameController != null ? gameController.BikeIndex : RunPrefs.Of(World).SelectedCar;
        var index = templates.Length == 0 ? -1 : Math.Clamp(stored, 0, templates.Length - 1);
        if (index < 0 || templates[index] is not { IsDestroyed: false } found)
        {
            World.Log.Error($"Respawn: no bike template {stored} (of {templates.Length}); the run ends in the level-failed panel.", this);
            EndInFailedPanel();
            return false;
        }
        template = found;
        return true;
    }

    private void RemoveCrashedBike(float delay)
    {
        // The bike in play when the panel opened; a bike without a BikeController is found by its tag.
        var crashed = IsAlive(bikeController) ? bikeController!.Object : _crashedBike;
        _crashedBike = null;
        if (crashed != null)
        {
            // Hidden at once, so that whatever looks for the bike in play this frame finds the new one.
            crashed.SetActive(false);
            World.Destroy(crashed, delay);
        }
        ragdoll = RunLookup.FindWithTagAnyState(World, "Ragdoll");
        if (ragdoll != null) World.Destroy(ragdoll, 0.1f);
    }

    private SceneObject PlaceBike(SceneObject template, SceneObject marker, bool holdStill)
    {
        var bike = World.Instantiate(template, marker.Transform.Position, marker.Transform.Rotation);
        Newplayer = bike;
        bike.SetActive(true);
        var engine = bike.GetComponent<AudioSource>();
        if (engine != null) engine.Enabled = true;
        bikeController = bike.GetComponent<BikeController>();
        _crashedBike = bike;
        if (holdStill)
        {
            var body = bike.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;
            Schedule(_activate ??= PlayerAtive, 0.2f, nameof(PlayerAtive));
        }
        return bike;
    }

    private void FollowNewBike(SceneObject bike)
    {
        if (camSwitcher == null) return;
        camSwitcher.Target = bike.Transform;
        camSwitcher.Enabled = true;
    }
}
