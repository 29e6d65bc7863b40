using StuntBike.Engine.Core;

namespace StuntBike.Game.Level.Rules;

/// <summary>Debug aid: logs what enters this object's trigger or collides with it.</summary>
public sealed class TriggerCheck : Behaviour
{
    protected override void OnTriggerEntered(SceneObject other)
    {
        World.Log.Debug("Trigger " + other.Name);
        World.Log.Debug("Trigger " + other.Tag);
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        World.Log.Debug(collision.Other.Name);
        World.Log.Debug(collision.Other.Tag);
    }
}
