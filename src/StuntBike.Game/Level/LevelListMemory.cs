namespace StuntBike.Game.Level;

/// <summary>
/// What the level list remembers in memory only, one per world (<c>world.GetService&lt;LevelListMemory&gt;()</c>):
/// the level index last chosen there (<see cref="Levelis"/>), 0 until a level is chosen in this run of the app.
/// The level scene picks its sky by it. The world outlives scene changes, so the value does too, but not a restart.
/// </summary>
public sealed class LevelListMemory
{
    public int Levelis;
}
