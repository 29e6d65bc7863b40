using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Game.Bike;

namespace StuntBike.Game.Level.Rules;

/// <summary>
/// A fuel station on the track: the first time the bike slows down in it, the fuel-refill panel opens (the offer
/// does not stop the game), and riding off out of the station closes it again. A bike riding through is not
/// held up by the offer. Fires once per run.
/// </summary>
public sealed class RefillPoint : Behaviour
{
    /// <summary>At or below this speed, km/h, a bike in the station counts as pulling in (riders brake in it).</summary>
    public const float StopKmh = 12f;

    /// <summary>The refill panel; the scene's <see cref="RefillTank"/> panel when unset.</summary>
    public SceneObject? RefillPanel;

    public bool used;

    // The bike inside the station (null while none is), how many of its colliders are in, and the panel
    // this station opened.
    private SceneObject? _bike;
    private int _parts;
    private SceneObject? _opened;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (RunLookup.PlayerOf(other) is not { } bike) return;
        if (bike != _bike) _parts = 0;
        _bike = bike;
        _parts++;
    }

    protected override void OnTriggerExited(SceneObject other)
    {
        if (_bike == null || RunLookup.PlayerOf(other) != _bike || --_parts > 0) return;
        _bike = null;
        _parts = 0;
        if (_opened != null && SceneObject.IsAlive(_opened) && _opened.ActiveSelf) _opened.SetActive(false);
        _opened = null;
    }

    protected override void OnFrame()
    {
        if (used || _bike == null || !SceneObject.IsAlive(_bike) || Speed(_bike) > StopKmh) return;
        used = true;
        var panel = RefillPanel;
        if (panel == null)
        {
            var tanks = World.FindAll<RefillTank>(includeInactive: true);
            if (tanks.Count > 0) panel = tanks[0].Object;
        }
        if (panel != null)
        {
            panel.SetActive(true);
            _opened = panel;
        }
        else
        {
            World.Log.Warning("RefillPoint: the level has no fuel-refill panel.", this);
        }
    }

    private static float Speed(SceneObject bike)
    {
        if (bike.GetComponent<BikeController>() is { } controller) return controller.bikeSpeed;
        return bike.GetComponent<RigidBody>() is { } body ? body.Velocity.Length() * 3.6f : 0f;
    }
}
