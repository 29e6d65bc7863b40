using System.Numerics;
using StuntBike.Engine.Core;

namespace StuntBike.Game.Weapons;

/// <summary>
/// A shot in flight: moves straight along its forward axis every physics step, hits the first object outside
/// its owner's tree that its trigger touches, tells that object's <see cref="IShootable"/> components, leaves
/// an impact effect and removes itself. A shot that hits nothing is removed after <see cref="Lifetime"/>.
/// </summary>
public sealed class Projectile : Behaviour
{
    /// <summary>Flight speed in metres per second.</summary>
    public float Speed = 90f;

    /// <summary>Seconds of game time before an unspent shot is removed.</summary>
    public float Lifetime = 2f;

    /// <summary>The tree that fired the shot (the bike); its own colliders are never hit.</summary>
    public Transform? Owner;

    /// <summary>Copied at the point of impact, when set.</summary>
    public SceneObject? ImpactEffect;

    /// <summary>What the shot hit, once it has.</summary>
    public SceneObject? HitObject;

    /// <summary>Seconds flown.</summary>
    public float Age;

    private readonly List<IShootable> _targets = new();

    protected override void OnPhysicsStep()
    {
        if (HitObject != null) return;
        var dt = Time.DeltaTime;
        Transform.Position += Transform.Forward * (Speed * dt);
        Age += dt;
        if (Age >= Lifetime) Destroy(Object);
    }

    protected override void OnTriggerEntered(SceneObject other) => Hit(other);

    protected override void OnCollisionEntered(Collision collision) => Hit(collision.Other);

    /// <summary>Ends the flight on <paramref name="other"/> unless it belongs to the shooter or the shot is spent.</summary>
    public void Hit(SceneObject other)
    {
        if (HitObject != null || IsDestroyed || other == Object) return;
        if (Owner != null && (other.Transform == Owner || other.Transform.IsChildOf(Owner))) return;
        HitObject = other;
        _targets.Clear();
        other.GetComponents(_targets);
        foreach (var t in _targets) t.OnShot(this);
        if (ImpactEffect != null)
        {
            var fx = World.Instantiate(ImpactEffect, Transform.Position, Quaternion.Identity);
            if (!fx.ActiveSelf) fx.SetActive(true);
            World.Destroy(fx, 1f);
        }
        Destroy(Object);
    }
}
