/*
 * Keeps contact calls as text lines in the order they arrive, such as "enter Bike" or "hit
 * Ground", so a test can compare whole lists. The newest collision is kept as well, for its point,
 * normal and speed.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Physics;

/// <summary>Writes down the contact calls its object gets.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public Collision? LastCollision;

    public int Count(string prefix) => Lines.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEntered(SceneObject other) => Lines.Add($"enter {other.Name}");

    protected internal override void OnTriggerExited(SceneObject other) => Lines.Add($"exit {other.Name}");

    protected internal override void OnCollisionEntered(Collision collision)
    {
        LastCollision = collision;
        Lines.Add($"hit {collision.Other.Name}");
    }
}
