using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;
using StuntBike.Game.State;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// A checkpoint volume: when the bike passes, chimes, moves the level's checkpoint marker here, shows the popup
/// and records "CheckPoint" = 1; 0.2 s later it switches itself off, so it fires once per run.
/// </summary>
public sealed class CheckPoint : Behaviour
{
    public SceneObject? CheckTrigger;
    public GameController? gameController;

    private Action? _checkFalse;

    protected override void OnFirstFrame()
    {
        RunPrefs.Of(World).CheckPoint = false;
        gameController = FindFirst<GameController>();
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (RunLookup.PlayerOf(other) == null) return;
        var chime = GetComponent<AudioSource>();
        if (chime != null && chime.IsActiveAndEnabled && chime.Clip != null) chime.Play();
        var marker = gameController?.newTransform;
        if (marker != null) marker.Transform.SetPose(Transform.Position, Transform.Rotation);
        else World.Log.Warning("CheckPoint: the level has no checkpoint marker to move.", this);
        gameController?.checkPointText?.SetActive(true);
        RunPrefs.Of(World).CheckPoint = true;
        CheckTrigger = Object;
        Schedule(_checkFalse ??= CheckFalse, 0.2f, nameof(CheckFalse));
    }

    /// <summary>Switches the fired checkpoint off.</summary>
    public void CheckFalse() => CheckTrigger?.SetActive(false);
}
