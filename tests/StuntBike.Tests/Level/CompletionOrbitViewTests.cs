/*
 * Shows and hides the level complete panel by hand, without riding to the finish, and checks the
 * orbit camera that lives only while the panel is shown. Where it looks comes from LevelInfo:
 * orbitTarget is a point in the level's own space, so it is compared after TransformPoint. A few
 * frames run after each switch to let the camera come and go.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Cameras;
using StuntBike.Game.Level;

namespace StuntBike.Tests.Level;

public class CompletionOrbitViewTests
{
    [Fact]
    public void The_complete_panel_circles_the_finish_and_takes_the_view_away_when_hidden()
    {
        using var run = new LevelRun();
        var gc = run.StartLevel();
        run.Host.RunFrames(5);
        Assert.Null(run.World.Find("Orbit Camera"));

        gc.LevelComplete!.SetActive(true);
        run.Host.RunFrames(3);
        var camera = run.World.Find("Orbit Camera");
        Assert.NotNull(camera);
        var orbit = camera!.GetComponent<CameraRotate>()!;
        var level = run.World.FindFirst<LevelInfo>()!;
        var finish = run.World.FindWithTag("LevelComplete")!;
        var target = orbit.targetObject!.Position;
        Assert.Equal(level.Transform.TransformPoint(level.orbitTarget), target);
        // Level 1 names no view of its own: it circles a point just above its finish gate.
        Assert.True(Vector2.Distance(new Vector2(finish.Transform.Position.X, finish.Transform.Position.Z), new Vector2(target.X, target.Z)) < 1f);
        // The distance may be off by a fifth either way: 48 to 72 for an orbitDistance of 60.
        Assert.InRange(Vector3.Distance(camera.Transform.Position, target), level.orbitDistance * 0.8f, level.orbitDistance * 1.2f);

        gc.LevelComplete.SetActive(false);
        run.Host.RunFrames(2);
        // Hiding must destroy the camera and its target, not just switch them off.
        Assert.True(camera.IsDestroyed);
        Assert.Null(run.World.Find("Orbit Target"));
    }

    [Fact]
    public void A_level_file_may_name_its_own_orbit_view()
    {
        using var run = new LevelRun();
        // Must be set before StartLevel, which reads it; the index counts from 0, so this is the
        // third level.
        run.Prefs.CurrentLevel = 2; // Banked Bend names one
        var gc = run.StartLevel();
        run.Host.RunFrames(5);
        var level = run.World.FindFirst<LevelInfo>()!;
        Assert.Equal(new Vector3(70f, 2f, 60f), level.orbitTarget);
        Assert.Equal(60f, level.orbitDistance);

        gc.LevelComplete!.SetActive(true);
        run.Host.RunFrames(2);
        var orbit = run.World.Find("Orbit Camera")!.GetComponent<CameraRotate>()!;
        Assert.Equal(level.Transform.TransformPoint(new Vector3(70f, 2f, 60f)), orbit.targetObject!.Position);
    }
}
