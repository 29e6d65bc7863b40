namespace StuntBike.Game.Weapons;

/// <summary>A component that reacts when a projectile hits its object (a breakable crate, a target board).</summary>
public interface IShootable
{
    void OnShot(Projectile projectile);
}
