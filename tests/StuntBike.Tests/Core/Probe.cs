/*
 * Records the hooks the engine calls on a component, so a test can compare their order or count
 * them. Each hook goes through Note, which adds "label.hook" to Journal. Several probes may share
 * one list, told apart by Label.
 */
using StuntBike.Engine.Core;

namespace StuntBike.Tests.Core;

/// <summary>A component that writes down every call it gets, in order, into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string>? Journal;
    public string Label = "p";
    public int Frames;
    public int Steps;

    /// <summary>
    /// Without a Journal nothing is written, but Frames and Steps still count.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnFirstFrame() => Note("first");

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        Note("step");
    }

    protected internal override void OnFrame()
    {
        Frames++;
        Note("frame");
    }

    protected internal override void OnLateFrame() => Note("late");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");
}
