/*
 * Builds a small on-screen control panel by hand and drives it with pointer presses, moves and
 * releases, then reads what arrives in the control hub. Each test creates its own Pad, which wires
 * two sticks and two named buttons to the controls component. The path under test runs from a
 * screen position through the controls to the hub's throttle, steering, lean and button values.
 */
using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.UI;
using StuntBike.Game.Bike;
using StuntBike.Tests.UI;

namespace StuntBike.Tests.Bike;

/// <summary>The twin on-screen joysticks and their buttons, worked by pointer through the event system.</summary>
public sealed class MobileControlsTests
{
    private sealed class Pad
    {
        public Pad()
        {
            Ui = new UiFixture();
            Hub = new SceneObject(Ui.World, controlHub.ObjectName).AddComponent<controlHub>();
            var panel = UiBuilder.Rect(Ui.World, null, "MobileControls");
            panel.Stretch();
            Controls = panel.Object.AddComponent<mobileControls>();
            // The pivot is the lower-right corner, so the offsets differ: -20 leaves a gap of 20
            // to the right screen edge, while 220 minus the width of 200 leaves the same gap on
            // the left.
            Right = Stick(panel.Object, new Vector2(1f, 0f), new Vector2(-20f, 20f));
            Left = Stick(panel.Object, new Vector2(0f, 0f), new Vector2(220f, 20f));
            Controls.bgImgJoyRight = Right;
            Controls.bgImgJoyLeft = Left;
            Button = UiBuilder.Image(Ui.World, panel.Object, "Button_X", new Vector2(80f, 80f), UiColor.White);
            Button.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
            Esp = UiBuilder.Image(Ui.World, panel.Object, "Button_E", new Vector2(80f, 80f), UiColor.White);
            Esp.Rect.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(80f, 80f));
            Ui.Host.Frame();
        }

        public UiFixture Ui { get; }
        public controlHub Hub { get; }
        public mobileControls Controls { get; }
        public Image Right { get; }
        public Image Left { get; }
        public Image Button { get; }
        public Image Esp { get; }

        /// <summary>A 200 × 200 background (pivot at its lower-right corner) with its knob as first child.</summary>
        private Image Stick(SceneObject parent, Vector2 anchor, Vector2 offset)
        {
            // Both sticks get the same object name, so the name alone cannot tell left from right;
            // the two fields assigned in the constructor do.
            var bg = UiBuilder.Image(Ui.World, parent, mobileControls.StickName, new Vector2(200f, 200f), UiColor.White);
            bg.Rect.Place(anchor, new Vector2(1f, 0f), offset, new Vector2(200f, 200f));
            var knob = UiBuilder.Image(Ui.World, bg.Object, "Knob", new Vector2(60f, 60f), UiColor.Black);
            // The knob covers the middle of the background, just where the tests press, so it is
            // taken out of pointer hits and the background receives them.
            knob.RaycastTarget = false;
            return bg;
        }
    }

    [Fact]
    public void Right_stick_pushed_fully_up_right_gives_length_one_and_release_centres_everything()
    {
        var pad = new Pad();
        pad.Ui.Down(pad.Right.Rect.ScreenCenter);
        Assert.Equal(0f, pad.Hub.Vertical, 3);
        Assert.Equal(0f, pad.Hub.Horizontal, 3);
        // Near the corner both offsets from the centre are about 0.998 of the half size, a length
        // of about 1.41. The vector is cut back to length 1, which gives 0.7071 on each axis.
        pad.Ui.Move(pad.Right.Rect.ScreenPointAt(0.999f, 0.999f));
        Assert.Equal(0.7071f, pad.Controls.inputVector.X, 2);
        // The stick's up and down travel is stored in Z, so Y stays exactly zero.
        Assert.Equal(0f, pad.Controls.inputVector.Y);
        Assert.Equal(0.7071f, pad.Controls.inputVector.Z, 2);
        Assert.Equal(1f, pad.Controls.inputVector.Length(), 3);
        Assert.Equal(pad.Controls.inputVector.Z, pad.Hub.Vertical);
        Assert.Equal(pad.Controls.inputVector.X, pad.Hub.Horizontal);
        var knob = pad.Controls.joystickImg!.Rect;
        // The knob travels half the background's width at full deflection: 0.7071 of 100 is about
        // 71, compared in whole units.
        Assert.Equal(0.7071f * 100f, knob.Position.X, 0);
        Assert.Equal(0.7071f * 100f, knob.Position.Y, 0);

        pad.Ui.Up();
        Assert.Equal(0f, pad.Hub.Vertical);
        Assert.Equal(0f, pad.Hub.Horizontal);
        Assert.Equal(Vector2.Zero, knob.Position);
    }

    [Fact]
    public void Left_stick_low_on_the_screen_leans_the_rider()
    {
        var pad = new Pad();
        pad.Ui.Down(pad.Left.Rect.ScreenCenter);
        // A height of 0.2 lies 0.3 below the centre, which is 0.6 of the half size. That is
        // shorter than 1, so it arrives unscaled as -0.6.
        pad.Ui.Move(pad.Left.Rect.ScreenPointAt(0.5f, 0.2f));
        Assert.Equal(0f, pad.Hub.HorizontalMassShift, 2);
        Assert.Equal(-0.6f, pad.Hub.VerticalMassShift, 2);
        // The left stick must leave the throttle alone.
        Assert.Equal(0f, pad.Hub.Vertical);
        pad.Ui.Up();
        Assert.Equal(0f, pad.Hub.VerticalMassShift);
    }

    [Fact]
    public void Buttons_by_name_and_the_stability_mode_survives_the_release()
    {
        var pad = new Pad();
        pad.Ui.Down(pad.Button.Rect.ScreenCenter);
        Assert.True(pad.Hub.rearBrakeOn);
        pad.Ui.Up();
        Assert.False(pad.Hub.rearBrakeOn);
        // Unlike Button_X, which acts only while held, Button_E flips its mode with each full
        // click, so the second click turns it off.
        pad.Ui.Click(pad.Esp.Rect.ScreenCenter);
        Assert.True(pad.Hub.ESPMode);
        pad.Ui.Click(pad.Esp.Rect.ScreenCenter);
        Assert.False(pad.Hub.ESPMode);
    }
}
