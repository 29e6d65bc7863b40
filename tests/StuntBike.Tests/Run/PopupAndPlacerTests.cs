/*
 * Checks the small helpers of a level: popups and effects with a time limit, speed pads, the
 * placer that picks the level and start position, and the waypoint route. Each test builds its
 * objects in a fresh RunWorld and sets their fields before the frame or activation that makes the
 * component read them. Timed checks look just before and just after the limit.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Tests.Run;

public class PopupAndPlacerTests
{
    [Fact]
    public void Popup_shown_while_running_hides_after_its_time_and_one_shown_during_pause_stays()
    {
        using var run = new RunWorld();
        var popup = run.Make("popup");
        // Switched off before the component is added, so its 2 s count from the moment the popup
        // is shown: still up at 1.9 s, hidden at 2.1 s.
        popup.SetActive(false);
        popup.AddComponent<HideObject>().time = 2;
        run.Host.Frame();

        popup.SetActive(true);
        run.Host.RunSeconds(1.9f);
        Assert.True(popup.ActiveSelf);
        run.Host.RunSeconds(0.2f);
        Assert.False(popup.ActiveSelf);

        // What matters is the time scale at the moment of showing. The 5 s run afterwards is far
        // longer than the popup's 2 s, so a hide that had been scheduled would have come.
        run.World.Time.TimeScale = 0f;
        popup.SetActive(true);
        run.World.Time.TimeScale = 1f; // resumed later: nothing was scheduled at the moment it showed
        run.Host.RunSeconds(5f);
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Effect_is_gone_its_time_plus_a_tenth_after_it_was_switched_on()
    {
        using var run = new RunWorld();
        var fx = run.Make("burst");
        fx.SetActive(false);
        // With a time of 1 the effect goes at 1.1 s, so it still exists at 1.05 s and is destroyed
        // by 1.15 s.
        fx.AddComponent<Destroy>().time = 1;
        run.Host.Frame();
        fx.SetActive(true);
        run.Host.RunSeconds(1.05f);
        Assert.False(fx.IsDestroyed);
        run.Host.RunSeconds(0.1f);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void Speed_pads_show_and_hide_the_nitro_button_for_the_bike_only()
    {
        using var run = new RunWorld();
        var nos = run.Make("nos");
        nos.SetActive(false);
        var on = run.Make("pad on").AddComponent<IncreaseSpeed>();
        on.increaseSpeed = true;
        on.NosButton = nos;
        // increaseSpeed keeps its default of false here, which makes this the pad that hides the
        // button. Both pads work on the same button.
        var off = run.Make("pad off").AddComponent<IncreaseSpeed>();
        off.NosButton = nos;
        var bike = run.Make("bike", "Player");
        var wheel = run.Make("wheel", parent: bike);
        var rock = run.Make("rock");
        run.Host.Frame();

        on.OnTriggerEntered(rock);
        Assert.False(nos.ActiveSelf);
        // The wheel counts because its parent is the bike, so a pad works whichever part touches
        // it first.
        on.OnTriggerEntered(wheel);
        Assert.True(nos.ActiveSelf);
        off.OnTriggerEntered(bike);
        Assert.False(nos.ActiveSelf);
    }

    [Fact]
    public void Placer_switches_on_only_the_chosen_level_of_the_mode_and_puts_the_bike_at_its_start()
    {
        using var run = new RunWorld();
        // Mode 2 makes the placer read M2LevelNbr and the mode 2 lists. Both keys count from zero:
        // level 1 is the second entry of m2 and of starts, and car 1 is the second car.
        run.Prefs.Mode = 2;
        run.Prefs.M2LevelNbr = 1;
        run.Prefs.SelectedCar = 1;
        SceneObject[] Levels(string name, int n, bool active)
        {
            var list = new SceneObject[n];
            for (var i = 0; i < n; i++)
            {
                list[i] = run.Make($"{name} {i}");
                list[i].SetActive(active);
            }
            return list;
        }
        // Mode 1 starts all on and mode 3 all off, so a placer that touched another mode's list in
        // either direction would show. In m2, entries 0 and 2 have to be switched off.
        var m1 = Levels("m1", 2, true);
        var m2 = Levels("m2", 3, true);
        var m3 = Levels("m3", 2, false);
        var starts = Levels("start", 3, true);
        starts[1].Transform.SetPose(new Vector3(5, 2, 40), Transform.FromEuler(0, 90, 0));
        var cars = Levels("car", 2, true);

        var placerObject = run.Make("placer");
        // Kept off until the lists are filled, so the placer does not wake with empty ones.
        placerObject.SetActive(false);
        var placer = placerObject.AddComponent<levels_positions>();
        placer.levelsMode1 = m1;
        placer.levelsMode2 = m2;
        placer.levelsMode3 = m3;
        placer.startpositionsM2 = starts;
        placer.Cars = cars;
        placerObject.SetActive(true);
        run.Host.Frame();

        Assert.Same(placer, levels_positions.instance);
        Assert.Equal(new[] { false, true, false }, m2.Select(l => l.ActiveSelf));
        Assert.All(m1, l => Assert.True(l.ActiveSelf));
        Assert.All(m3, l => Assert.False(l.ActiveSelf));
        Assert.Equal(new Vector3(5, 2, 40), cars[1].Transform.Position);
        Assert.Equal(90f, cars[1].Transform.EulerAngles.Y, 3);
        Assert.Equal(Vector3.Zero, cars[0].Transform.Position);
    }

    [Fact]
    public void Placer_with_a_level_key_beyond_its_start_list_logs_and_moves_nothing()
    {
        using var run = new RunWorld();
        run.Prefs.Mode = 1;
        // The start list below has one entry, so 0 is its only valid index and 4 lies beyond it.
        // The placer must warn and leave the car at the origin instead of throwing.
        run.Prefs.M1LevelNbr = 4;
        var car = run.Make("car");
        var placer = run.Make("placer").AddComponent<levels_positions>();
        placer.startpositionsM1 = new SceneObject?[] { run.Make("start") };
        placer.Cars = new SceneObject?[] { car };
        run.Host.Frame();
        Assert.True(run.World.Log.Contains(LogLevel.Warning, "levels_positions"));
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }

    [Fact]
    public void Waypoints_hide_their_mesh_and_the_manager_collects_every_one_present_at_the_start()
    {
        using var run = new RunWorld();
        var shown = run.Make("wp shown");
        var mesh = shown.AddComponent<StuntBike.Engine.Rendering.MeshRenderer>();
        var a = shown.AddComponent<Waypoint>();
        // A waypoint without a mesh must start without trouble and must not gain a renderer: its
        // component list still holds the Waypoint alone.
        var bare = run.Make("wp bare");
        var b = bare.AddComponent<Waypoint>();
        var manager = run.Make("route").AddComponent<WaypointManager>();
        run.Host.Frame();
        Assert.False(mesh.Enabled);
        Assert.Single(bare.Components);
        // The order matters as well: the route lists the waypoints in the order they were made.
        Assert.Equal(new[] { a, b }, manager.Waypoints);
    }
}
