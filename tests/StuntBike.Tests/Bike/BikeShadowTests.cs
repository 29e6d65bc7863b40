using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Physics;
using StuntBike.Engine.Rendering;
using StuntBike.Game.Bike;
using StuntBike.Tests.Physics;

namespace StuntBike.Tests.Bike;

/// <summary>The dark patch under the bike shows where it will come down.</summary>
public class BikeShadowTests
{
    /// <summary>A floating box with a shadow over a 1 m thick deck whose top is at y = 2 (or over nothing).</summary>
    private static (PhysicsRig Rig, BikeShadow Shadow) Rig(float height, float heading = 0f, bool deck = true)
    {
        var rig = new PhysicsRig();
        if (deck) rig.Ground(top: 2f, size: 40f, name: "Deck");
        var body = rig.Box(new Vector3(3f, 2f + height, 4f), new Vector3(0.4f, 0.6f, 1.8f), 150f, "Bike");
        body.UseGravity = false;
        body.Transform.Rotation = Transform.FromEuler(0f, heading, 0f);
        return (rig, BikeShadow.AddTo(body.Object, 1.9f));
    }

    [Fact]
    public void The_patch_lies_on_the_deck_below_along_the_bike_and_fades_with_height()
    {
        var (low, lowShadow) = Rig(height: 0.8f, heading: 90f);
        low.Run(0.1f);
        var patch = lowShadow.patch!;
        Assert.True(patch.Visible);
        var p = patch.Transform.Position;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(4f, p.Z, 3);
        Assert.InRange(p.Y, 2.0f, 2.1f);
        // Its length runs along the bike's heading (turned to +x here), flat on the deck.
        var along = Vector3.Transform(Vector3.UnitZ, patch.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, patch.Transform.Rotation);
        Assert.Equal(1f, along.X, 3);
        Assert.Equal(1f, up.Y, 3);
        var lowAlpha = patch.Color.A;

        var (high, highShadow) = Rig(height: 8f);
        high.Run(0.1f);
        var highPatch = highShadow.patch!;
        Assert.True(highPatch.Visible);
        Assert.InRange(highPatch.Transform.Position.Y, 2.0f, 2.1f);
        Assert.True(highPatch.Color.A < lowAlpha * 0.5f, $"{highPatch.Color.A} against {lowAlpha}");
        Assert.True(highPatch.Size.Z > patch.Size.Z);
    }

    [Theory]
    [InlineData(BikeShadow.MaxHeight + 1f, true)] // too high over the deck
    [InlineData(1f, false)] // nothing solid below at all
    public void No_patch_without_ground_close_enough(float height, bool deck)
    {
        var (rig, shadow) = Rig(height, deck: deck);
        rig.Run(0.1f);
        Assert.False(shadow.patch!.Visible);
        Assert.False(shadow.halo!.Visible);
    }

    [Fact]
    public void Where_the_window_draws_the_suns_shadow_the_patch_shows_only_over_water()
    {
        var (rig, shadow) = Rig(height: 0.8f);
        var settings = rig.World.GetService<RenderSettings>();
        settings.ShadowMapReady = true;
        rig.Run(0.1f);
        Assert.False(shadow.patch!.Visible);
        Assert.False(shadow.halo!.Visible);

        // Switched off (F8), the patch is back at once.
        settings.ShadowsEnabled = false;
        rig.Run(0.05f);
        Assert.True(shadow.patch.Visible);
        settings.ShadowsEnabled = true;

        // Over the sea at y = 0, with no deck below, the patch lies on the water under the bike.
        var (sea, seaShadow) = Rig(height: 1f, deck: false);
        sea.World.GetService<RenderSettings>().ShadowMapReady = true;
        var water = new SceneObject(sea.World, "water");
        water.AddComponent<WaterSurface>().Size = new Vector2(200f, 200f);
        sea.Run(0.1f);
        var onWater = seaShadow.patch!;
        Assert.True(onWater.Visible);
        Assert.InRange(onWater.Transform.Position.Y, 0f, 0.1f);
        Assert.Equal(3f, onWater.Transform.Position.X, 3);
        Assert.Equal(4f, onWater.Transform.Position.Z, 3);
        // Fainter than over the deck close below: the water lies 3 m down.
        Assert.True(onWater.Color.A < 0.3f);
    }
}
