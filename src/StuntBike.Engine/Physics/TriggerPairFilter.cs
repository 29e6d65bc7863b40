using Jitter2.Collision;

namespace StuntBike.Engine.Physics;

/// <summary>Keeps trigger volumes out of the contact solver: they never push.</summary>
internal sealed class TriggerPairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is IColliderShape a && a.Owner.IsTrigger) && !(proxyB is IColliderShape b && b.Owner.IsTrigger);
}
