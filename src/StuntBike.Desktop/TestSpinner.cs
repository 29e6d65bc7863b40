using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>Turns a test-scene coin about the world's up axis.</summary>
internal sealed class TestSpinner : Behaviour
{
    public float DegreesPerSecond = 120f;

    protected override void OnFrame() => Transform.Rotate(new System.Numerics.Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), world: true);
}
