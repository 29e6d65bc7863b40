using StuntBike.Engine.Core;
using StuntBike.Game.Weapons;

namespace StuntBike.Game.Level.Rules;

/// <summary>The bike's trigger finger: while the fire button is held, asks the bike's weapon controller to fire every frame.</summary>
public sealed class CarShooting : Behaviour
{
    public WeaponController? weapon;
    public bool isShooting;

    protected override void OnFirstFrame() => weapon = Object.GetComponentInChildren<WeaponController>(includeInactive: true);

    protected override void OnFrame()
    {
        if (weapon != null && isShooting) weapon.LaunchCurrent();
    }

    public void OnTriggerDwon() => isShooting = true;

    public void OnTriggerUp() => isShooting = false;
}
