using StuntBike.Engine.Audio;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Weapons;

/// <summary>
/// One gun: fires copies of its projectile from its muzzle at most <see cref="FireRate"/> times a second of
/// game time (so nothing fires while the game is paused), flashes its muzzle effect for a moment and plays
/// its shot sound.
/// </summary>
public sealed class Launcher : Behaviour
{
    /// <summary>Shots per second.</summary>
    public float FireRate = 8f;

    /// <summary>The projectile copied for every shot (a template or an inactive object).</summary>
    public SceneObject? ProjectileTemplate;

    /// <summary>Where shots leave the gun, facing their flight direction; the launcher's own object when unset.</summary>
    public Transform? Muzzle;

    /// <summary>The flash at the muzzle: shown for <see cref="MuzzleFlashTime"/> after each shot.</summary>
    public SceneObject? MuzzleEffect;

    public float MuzzleFlashTime = 0.06f;

    /// <summary>Played once per shot on the launcher's audio source, when it has one.</summary>
    public AudioClip? ShotSound;

    /// <summary>Shots fired since the launcher was created.</summary>
    public int ShotsFired;

    private double _nextShotAt = double.NegativeInfinity;
    private Action? _hideFlash;

    protected override void OnCreated() => MuzzleEffect?.SetActive(false);

    /// <summary>Fires one shot unless the fire rate forbids it yet; true when a shot was fired.</summary>
    public bool Launch()
    {
        if (!IsActiveAndEnabled || !(FireRate > 0f)) return false;
        var now = Time.Time;
        if (now < _nextShotAt - 1e-9) return false;
        // Keep a steady cadence while the trigger is held, but never bank shots after a pause in firing.
        var period = 1.0 / FireRate;
        _nextShotAt = now - _nextShotAt < period * 2 ? _nextShotAt + period : now + period;
        if (_nextShotAt <= now) _nextShotAt = now + period;
        ShotsFired++;

        var from = Muzzle ?? Transform;
        if (ProjectileTemplate != null)
        {
            var shot = World.Instantiate(ProjectileTemplate, from.Position, from.Rotation);
            if (!shot.ActiveSelf) shot.SetActive(true);
            var projectile = shot.GetComponent<Projectile>();
            if (projectile != null) projectile.Owner = Transform.Root;
        }

        if (MuzzleEffect != null)
        {
            MuzzleEffect.SetActive(true);
            CancelScheduled("HideFlash");
            Schedule(_hideFlash ??= HideFlash, MuzzleFlashTime, "HideFlash");
        }

        if (ShotSound != null)
        {
            var source = GetComponent<AudioSource>();
            if (source != null && source.IsActiveAndEnabled) source.PlayOneShot(ShotSound);
        }
        return true;
    }

    private void HideFlash() => MuzzleEffect?.SetActive(false);
}
