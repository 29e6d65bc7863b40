/*
 * Rebuilds the label text each frame from the world's shared touch-control state and input, so the
 * label and the on-screen panel need no link to each other; the press total is what carries over
 * between frames.
 */
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;
using StuntBike.Engine.UI;
using StuntBike.Engine.UI.Touch;

namespace StuntBike.Game.Gallery;

/// <summary>Writes the on-screen controls' keys and axes, the time scale and the pointer into a label every frame.</summary>
public sealed class GalleryReadout : Behaviour
{
    /// <summary>
    /// Keys polled for the "Held" list and the press total; a key missing here is neither listed
    /// nor counted, so a touch button for another key needs an entry too.
    /// </summary>
    private static readonly Key[] Keys = { Key.Digit2, Key.B, Key.F, Key.V, Key.E, Key.Q, Key.Z, Key.X, Key.R, Key.RightShift, Key.C };
    private readonly System.Text.StringBuilder _text = new();
    private int _pressCount;

    public Label? Target { get; set; }

    protected override void OnFrame()
    {
        if (Target == null) return;
        var controls = TouchControls.Of(World);
        _text.Clear();
        _text.Append("Held:");
        foreach (var k in Keys)
        {
            // Key-down adds one per press, while the held test below lists the key for as long as
            // it stays down.
            if (controls.GetKeyDown(k)) _pressCount++;
            if (controls.GetKey(k)) _text.Append(" ").Append(KeyName(k));
        }
        _text.Append("\nPresses: ").Append(_pressCount);
        _text.Append("\nVertical ").Append(controls.GetAxis("Vertical").ToString("0.00"));
        _text.Append("  Horizontal ").Append(controls.GetAxis("Horizontal").ToString("0.00"));
        _text.Append("\nTime scale ").Append(Time.TimeScale.ToString("0"));
        var p = World.Input.PointerPosition;
        _text.Append("  Pointer ").Append((int)p.X).Append(',').Append((int)p.Y);
        Target.Text = _text.ToString();
    }

    private static string KeyName(Key k) => k switch
    {
        Key.Digit2 => "2",
        Key.RightShift => "RShift",
        _ => k.ToString(),
    };
}
