/*
 * Moves its own object round Centre on a circle and keeps it facing that point; both callbacks end
 * in Place, which works out the pose from the angle and the public fields.
 */
using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Desktop;

/// <summary>Flies the test scene's camera round the track, looking at its middle.</summary>
internal sealed class TestOrbit : Behaviour
{
    public Vector3 Centre = new(0, 3, 0);
    public float Radius = 44f;
    public float Height = 13f;
    public float Speed = 0.12f;
    private float _angle = -2.2f;

    protected override void OnFirstFrame() => Place();

    protected override void OnFrame()
    {
        // Radians: at 0.12 per second a lap takes about 52 seconds.
        _angle += Speed * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        // With the defaults, world height runs from 3 + 10 = 13 to 3 + 16 = 19.
        var h = Height + MathF.Sin(_angle * 1.7f) * 3f;
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, h, MathF.Sin(_angle) * Radius);
        Transform.LookAt(Centre);
    }
}
