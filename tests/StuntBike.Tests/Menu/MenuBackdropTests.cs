/*
 * Checks the level view that runs behind the consent panel and the menu: which level and sky it
 * shows, when it is switched off, how its camera circles and how it avoids walls. Expected values
 * come from the level files loaded here and from the backdrop's own fields, such as heading,
 * radius and target, rather than from fixed numbers. Tests start a scene through MenuRun, act by
 * clicks or by placing a wall, let frames run and then read the camera and render settings again.
 * The last test turns to the cards drawn over the view, measuring their screen rectangles.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Rendering;
using StuntBike.Engine.UI;
using StuntBike.Game.Level;
using StuntBike.Game.Level.Data;
using StuntBike.Game.Menu;

namespace StuntBike.Tests.Menu;

/// <summary>The live level view behind the consent panel and the menu, and what the menu's cards show over it.</summary>
public sealed class MenuBackdropTests
{
    /// <summary>
    /// Loaded once and shared by the tests in this class, which only read it. Its order gives the
    /// level index used in the expectations.
    /// </summary>
    private static readonly IReadOnlyList<LoadedLevel> Files = LevelLoader.LoadFolder(LevelLoader.DefaultFolder, new Log());

    /// <summary>
    /// Reads the cameras from the render registry and leaves out those that are disabled or sit on
    /// an inactive object, since a registered camera is not necessarily drawing.
    /// </summary>
    private static List<Camera> ActiveCameras(World world)
    {
        var list = new List<Camera>();
        foreach (var c in world.GetService<RenderRegistry>().Cameras)
            if (c.IsActiveAndEnabled) list.Add(c);
        return list;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(999, -1)]
    public void The_menu_shows_the_furthest_open_level_under_its_sky_and_the_garage_studio_takes_its_place(int unlock, int shown)
    {
        // The -1 in the last row stands for the final level, whatever the number of files: an
        // unlock value of 999 must be held to Files.Count - 1.
        if (shown < 0) shown = Files.Count - 1;
        using var run = new MenuRun();
        run.Prefs.UnlockLevel = unlock;
        var settings = run.World.GetService<RenderSettings>();
        // Taken before the menu opens, so the garage check below can show that the backdrop's
        // change to the ambient light was undone.
        var ambient = settings.AmbientColor;
        run.OpenMenu();

        var backdrop = run.World.FindFirst<MenuBackdrop>()!;
        Assert.Equal(shown, backdrop.levelIndex);
        Assert.Equal(LevelSky.For(Files[shown].Data!.Sky).Name, settings.Sky.Name);
        var cameras = ActiveCameras(run.World);
        Assert.Contains(backdrop.camera!, cameras);
        // Cameras with a lower depth are drawn first. The backdrop must therefore have the lowest
        // depth of the active cameras, and a tie fails as well.
        Assert.All(cameras, c => Assert.True(c == backdrop.camera || c.Depth > backdrop.camera!.Depth, "another view would be drawn under the backdrop"));
        // The menu lets the view through: its own colour is a light tint.
        Assert.True(run.Object("Menu Screen").GetComponent<Image>()!.Color.A < 0.5f);

        var shades = run.World.FindFirst<MenuController>()!.shades!;
        Assert.True(shades.ActiveInHierarchy);
        run.Click("Garage Button");
        Assert.False(backdrop.Object.ActiveInHierarchy);
        Assert.False(shades.ActiveInHierarchy);
        // Assert.Single fails on two cameras as well as on none, so the backdrop's camera has to
        // be off while the studio is shown.
        var studio = Assert.Single(ActiveCameras(run.World));
        Assert.Equal("Garage Camera", studio.Object.Name);
        Assert.Equal(ambient, settings.AmbientColor);

        run.Click("Back Button");
        Assert.True(backdrop.Object.ActiveInHierarchy);
        Assert.True(shades.ActiveInHierarchy);
        Assert.Equal(LevelSky.For(Files[shown].Data!.Sky).Name, settings.Sky.Name);
        Assert.Contains(backdrop.camera!, ActiveCameras(run.World));
    }

    [Fact]
    public void The_first_launch_asks_for_consent_over_the_first_level()
    {
        using var run = new MenuRun();
        run.Launch();
        Assert.True(run.Shown("GDPR Panel"));
        var backdrop = run.World.FindFirst<MenuBackdrop>()!;
        // A new store has no finished levels, so the view behind the consent panel is the level at
        // index 0.
        Assert.Equal(0, backdrop.levelIndex);
        Assert.True(backdrop.camera!.IsActiveAndEnabled);
        Assert.True(run.Object("GDPR Panel").GetComponent<Image>()!.Color.A < 0.5f);

        // The splash covers the whole window: the view behind it is not drawn for nothing.
        run.Click("Consent Button");
        Assert.True(run.Shown("Splash Panel"));
        Assert.False(backdrop.Object.ActiveInHierarchy);
        Assert.DoesNotContain(backdrop.camera, ActiveCameras(run.World));
    }

    [Fact]
    public void The_view_circles_at_its_own_pace_looking_at_the_bike_whatever_the_clicks()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        var backdrop = run.World.FindFirst<MenuBackdrop>()!;
        var time = run.World.Time;
        var startTime = time.UnscaledTime;
        var startHeading = backdrop.heading;
        var startPosition = backdrop.camera!.Transform.Position;

        // Clicks and drags on the menu do not hold or turn the view.
        run.Click("Play Button");
        run.Click("Back Button");
        run.Host.RunSeconds(4f);

        // The heading wraps at 360, so a turn from 350 to 20 gives -330 and is put right to 30.
        // This holds only while the run covers less than one full circle.
        var turned = backdrop.heading - startHeading;
        if (turned < 0f) turned += 360f;
        // Measured in unscaled time from the world's clock, which also counts the frames spent on
        // the two clicks and not just the four seconds.
        var expected = backdrop.degreesPerSecond * (float)(time.UnscaledTime - startTime);
        Assert.InRange(turned, expected - 0.5f, expected + 0.5f);
        // Guards the range check above: with a pace near zero, a view that stood still would fall
        // inside the half-degree tolerance.
        Assert.True(expected > 10f);
        var cam = backdrop.camera.Transform;
        Assert.True(Vector3.Distance(startPosition, cam.Position) > 1f, "the view stood still");
        // Distance on the ground plane only, with height left out. The lower bound of a fifth of
        // the radius leaves room for scenery that pulls the camera inwards.
        var flat = new Vector2(cam.Position.X - backdrop.target.X, cam.Position.Z - backdrop.target.Z).Length();
        Assert.InRange(flat, 0.2f * backdrop.radius, backdrop.radius + 0.01f);
        var toBike = Vector3.Normalize(backdrop.target - cam.Position);
        // The dot product of two unit vectors is the cosine of the angle between them, so a value
        // above cos 40°, about 0.77, means the bike lies within 40 degrees of the view's centre.
        Assert.True(Vector3.Dot(cam.Forward, toBike) > MathF.Cos(40f * MathF.PI / 180f), "the bike is out of the view");
    }

    [Fact]
    public void A_wall_between_the_bike_and_the_camera_pulls_the_view_in_front_of_it()
    {
        using var run = new MenuRun();
        run.OpenMenu();
        var backdrop = run.World.FindFirst<MenuBackdrop>()!;
        // With the circling stopped, any later change in distance comes from the wall and not from
        // the camera's path.
        backdrop.degreesPerSecond = 0f;
        run.Host.RunFrames(3);
        var cam = backdrop.camera!.Transform;
        var free = Vector3.Distance(cam.Position, backdrop.target);

        // A solid wall across the line from the bike to the camera, half way out.
        var toCamera = cam.Position - backdrop.target;
        var wall = new SceneObject(run.World, "Test Wall");
        wall.Transform.Position = backdrop.target + toCamera * 0.5f;
        // Turns the wall so that its thin 0.4 side lies along the line to the bike and its 8 by 8
        // face blocks that line.
        wall.Transform.LookAt(backdrop.target);
        LevelColliders.SolidBox(wall, new Vector3(8f, 8f, 0.4f));
        run.Host.RunFrames(3);
        var near = Vector3.Distance(cam.Position, backdrop.target);
        // The wall's centre is at half the free distance and the camera must stop short of it by
        // Clearance, give or take 0.05. With a free distance of 10, the result must lie between 2
        // and 5.05 less Clearance.
        Assert.InRange(near, 0.2f * free, 0.5f * free - MenuBackdrop.Clearance + 0.05f);

        // Once the wall is gone the view eases back out to its circle.
        run.World.Destroy(wall);
        // The return is gradual, so it gets four seconds, where the pull-in above had to be done
        // within three frames.
        run.Host.RunSeconds(4f);
        Assert.InRange(Vector3.Distance(cam.Position, backdrop.target), free - 0.05f, free + 0.05f);
    }

    [Fact]
    public void Locks_sit_clear_of_the_numbers_and_titles_and_each_level_card_shows_its_own_sky()
    {
        using var run = new MenuRun();
        run.Prefs.UnlockLevel = 0;
        run.OpenMenu();
        run.Click("Play Button");
        AssertClear(run, "Time Trial Mode Button", "Text");
        run.Click("Career Mode Button");

        // Only the first page is checked, and a folder with fewer levels than a page holds
        // shortens the loop.
        var shownLevels = Math.Min(Files.Count, MenuScene.LevelsPerPage);
        for (var i = 0; i < shownLevels; i++)
        {
            var name = "Level " + (i + 1);
            var card = run.Object(name);
            Assert.Equal(i > 0, card.Transform.Find("Lock")!.Object.ActiveSelf);
            if (i > 0) AssertClear(run, name, "Number");
            var picture = card.Transform.Find("Picture")!.Object.GetComponent<Image>()!;
            var zenith = LevelSky.For(Files[i].Data!.Sky).ZenithColor;
            Assert.Equal(new UiColor(zenith.R, zenith.G, zenith.B, 1f), picture.Color);
            Assert.NotNull(picture.Transform.Find("Deck"));
            // A picture that caught the pointer would swallow the click meant for the card under
            // it, which the Level 1 click below relies on.
            Assert.False(picture.RaycastTarget);
        }

        // The pictures do not take the clicks: the first level's card still starts it.
        run.Click("Level 1");
        Assert.True(run.World.FindFirst<LevelSelection>()!.IsLoading);
    }

    /// <summary>
    /// Compares screen rectangles after layout, so the button has to be on a visible screen when
    /// this is called; run.Object throws otherwise.
    /// </summary>
    private static void AssertClear(MenuRun run, string buttonName, string textName)
    {
        var button = run.Object(buttonName);
        var badge = button.Transform.Find("Lock")!.Find("Lock Badge")!.Object.GetComponent<UiRect>()!.ScreenBounds;
        var text = button.Transform.Find(textName)!.Object.GetComponent<UiRect>()!.ScreenBounds;
        var card = button.GetComponent<UiRect>()!.ScreenBounds;
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict, so a
        // badge ending at x = 20 beside a text starting at 20 counts as clear.
        var overlap = badge.X < text.XMax && text.X < badge.XMax && badge.Y < text.YMax && text.Y < badge.YMax;
        Assert.False(overlap, $"{buttonName}: the lock {badge} covers its {textName} {text}");
        Assert.True(card.Contains(badge.Min) && card.Contains(badge.Max), $"{buttonName}: the lock {badge} sticks out of the card {card}");
    }
}
