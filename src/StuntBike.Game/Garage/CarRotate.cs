using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Game.Garage;

/// <summary>
/// Turns the object it sits on: every frame about its own up axis at <see cref="Speed"/> degrees a second (skipped in
/// the frame the primary pointer button goes down), and, where <see cref="isDrag"/> is set, by a drag of the
/// pointer pressed on it: about the world's downward axis through its own position, <see cref="rotationSpeed"/>
/// degrees per unit of the "Mouse X" axis.
/// </summary>
public sealed class CarRotate : Behaviour
{
    /// <summary>Turn rate, degrees per second.</summary>
    public int Speed = 10;

    public Vector3 mPrevPos = Vector3.Zero;
    public Vector3 mPosDelta = Vector3.Zero;
    public string carname = "";

    /// <summary>Dragging the pointer on the object turns it.</summary>
    public bool isDrag;

    /// <summary>Degrees per unit of horizontal pointer movement ("Mouse X").</summary>
    public float rotationSpeed = 0.2f;

    protected override void OnFrame()
    {
        if (World.Input.GetPointerDown(PointerButton.Left)) return;
        Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }

    /// <summary>The drag step: the pointer pressed on the object is being dragged.</summary>
    public void OnDragStep()
    {
        if (!isDrag) return;
        var degrees = World.Input.GetAxis("Mouse X") * rotationSpeed;
        // Turning by an angle about the world's downward axis is turning by minus that angle about the upward one.
        Transform.Rotate(new Vector3(0f, -degrees, 0f), world: true);
    }
}
