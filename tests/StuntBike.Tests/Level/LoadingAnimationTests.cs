/*
 * Checks LoadingAnimation in a bare headless world, without a level: the bar is advanced by
 * running frames once the panel is active, the percentage by calling ShowText directly.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Flow;

namespace StuntBike.Tests.Level;

public class LoadingAnimationTests
{
    /// <summary>
    /// The panel is switched off before the component is added, so the test's own SetActive call is
    /// the first showing.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Panel, LoadingAnimation Filler, Image Bar, Label Text) Panel()
    {
        var world = new World(1);
        var host = new HeadlessHost(world);
        var panel = new SceneObject(world, "Loading");
        panel.SetActive(false);
        var bar = new SceneObject(world, "Bar").AddComponent<Image>();
        bar.FillAmount = 0f;
        var text = new SceneObject(world, "Text").AddComponent<Label>();
        var filler = panel.AddComponent<LoadingAnimation>();
        filler.loadingBar = bar;
        filler.loadingText = text;
        return (host, panel, filler, bar, text);
    }

    [Fact]
    public void The_bar_fills_a_thousandth_a_frame_from_when_the_panel_is_shown_even_if_the_game_was_paused()
    {
        var (host, panel, _, bar, _) = Panel();
        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal(0f, bar.FillAmount);
        panel.SetActive(true);
        // Showing the panel sets the time scale back to 1.
        Assert.Equal(1f, host.World.Time.TimeScale);
        host.RunFrames(500);
        // 500 frames at 0.001 give about 0.5; 600 more would make 1.1, so the last check also
        // proves the fill stops at 1.
        Assert.InRange(bar.FillAmount, 0.498f, 0.501f);
        host.RunFrames(600);
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Showing_the_panel_twice_fills_twice_as_fast()
    {
        var (host, panel, _, bar, _) = Panel();
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        host.RunFrames(200);
        // Hiding does not stop the first filling, so two run together: 200 × 2 × 0.001 = 0.4.
        Assert.InRange(bar.FillAmount, 0.398f, 0.401f);
    }

    [Fact]
    public void The_percentage_counts_to_one_hundred_and_stays()
    {
        var (_, _, filler, _, text) = Panel();
        filler.ShowText();
        Assert.Equal("1%", text.Text);
        for (var i = 0; i < 99; i++) filler.ShowText();
        Assert.Equal("100%", text.Text);
        for (var i = 0; i < 50; i++) filler.ShowText();
        Assert.Equal("100%", text.Text);
        // The counter goes on past the capped text: 1 + 99 + 50 calls make 150.
        Assert.Equal(150, filler.num);
    }
}
