using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Engine.Input;

namespace StuntBike.Engine.UI;

/// <summary>
/// What a pointer handler is told. The event system reuses one instance: read it during the call, do not keep it.
/// Positions are window pixels, y down.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public PointerButton Button { get; internal set; } = PointerButton.Left;

    /// <summary>The rectangle that was under the pointer when it went down.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The topmost rectangle under the pointer now (null: none).</summary>
    public SceneObject? CurrentObject { get; internal set; }

    /// <summary>True once the pointer has moved since it went down.</summary>
    public bool Dragging { get; internal set; }
}
