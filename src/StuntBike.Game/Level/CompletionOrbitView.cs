using StuntBike.Engine.Core;
using StuntBike.Game.Cameras;
using StuntBike.Game.Scenery;

namespace StuntBike.Game.Level;

/// <summary>
/// While the level-complete panel shows, a camera circles the level at the point its file names (its
/// finish gate by default); the player may drag it round. Hiding the panel takes the view away again.
/// </summary>
public sealed class CompletionOrbitView : Behaviour
{
    private SceneObject? _camera;
    private SceneObject? _target;

    /// <summary>The orbit camera while the panel shows.</summary>
    public SceneObject? OrbitCamera => _camera;

    protected override void OnEnabled()
    {
        var level = World.FindFirst<LevelInfo>();
        if (level == null)
        {
            World.Log.Warning("No level in play: the level-complete panel shows without its orbit view.", this);
            return;
        }
        var target = level.Transform.TransformPoint(level.orbitTarget);
        _camera = SceneryFactory.CreateOrbitView(World, target, level.orbitDistance, level.orbitPitch, level.orbitHeading);
        _target = _camera.GetComponent<CameraRotate>()?.targetObject?.Object;
    }

    protected override void OnDisabled()
    {
        World.Destroy(_camera);
        World.Destroy(_target);
        _camera = null;
        _target = null;
    }
}
