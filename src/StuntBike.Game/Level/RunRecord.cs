using System.Numerics;
using StuntBike.Engine.Core;
using StuntBike.Game.Level.Rules;

namespace StuntBike.Game.Level;

/// <summary>
/// What the run has done so far, for the complete panel's stars: the coins of the level and how many were
/// collected, the respawns (each one puts a new bike in play) and the riding time from the level's start
/// to the finish, against the level's par time. Sits on the controller's object and watches the bike in play
/// each frame; allocates nothing while the run goes on.
/// </summary>
public sealed class RunRecord : Behaviour
{
    /// <summary>Metres a second the worked-out par time allows along the route (about 25 km/h, the start included).</summary>
    public const float ParSpeed = 7f;

    private readonly List<CoinsCollection> _coins = new();
    private LevelFail? _bike;
    private double _start;

    public int CoinsTotal => _coins.Count;

    /// <summary>Coins collected so far (a collected coin switches itself off).</summary>
    public int CoinsCollected
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _coins.Count; i++)
                if (!IsAlive(_coins[i]) || !_coins[i].Object.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>Bikes placed by a respawn.</summary>
    public int Respawns { get; private set; }

    /// <summary>Seconds of game time from the start to the finish (null until the finish).</summary>
    public float? FinishSeconds { get; private set; }

    /// <summary>Seconds the level's par time allows.</summary>
    public float ParSeconds { get; private set; }

    public bool AllCoins => CoinsCollected >= CoinsTotal;

    public bool NoRespawn => Respawns == 0;

    public bool UnderPar => FinishSeconds is { } t && t <= ParSeconds;

    protected override void OnFirstFrame()
    {
        _start = Time.Time;
        _coins.Clear();
        _coins.AddRange(World.FindAll<CoinsCollection>());
        _bike = FindFirst<LevelFail>();
        var gc = GetComponent<GameController>();
        var info = gc?.NewLevel?.GetComponent<LevelInfo>();
        ParSeconds = info?.data?.ParTime is > 0f and var par ? par : WorkedOutPar(gc);
    }

    protected override void OnFrame()
    {
        if (FinishSeconds != null) return;
        if (_bike == null || !IsAlive(_bike) || !_bike.Object.ActiveInHierarchy)
        {
            var next = FindFirst<LevelFail>();
            if (next != null && _bike != null && next != _bike) Respawns++;
            if (next != null) _bike = next;
        }
        if (_bike != null && _bike.isComplete) FinishSeconds = (float)(Time.Time - _start);
    }

    /// <summary>The route from the start through the checkpoints (nearest next) to the finish, at <see cref="ParSpeed"/>, rounded up to 5 s.</summary>
    private float WorkedOutPar(GameController? gc)
    {
        var at = _bike != null ? _bike.Transform.Position : gc?.newTransform?.Transform.Position ?? Vector3.Zero;
        var finish = World.FindWithTag("LevelComplete");
        var left = World.FindAll<CheckPoint>();
        var length = 0f;
        while (left.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < left.Count; i++)
                if (Vector3.Distance(at, left[i].Transform.Position) < Vector3.Distance(at, left[best].Transform.Position)) best = i;
            length += Vector3.Distance(at, left[best].Transform.Position);
            at = left[best].Transform.Position;
            left.RemoveAt(best);
        }
        if (finish != null) length += Vector3.Distance(at, finish.Transform.Position);
        return MathF.Max(10f, MathF.Ceiling(length / ParSpeed / 5f) * 5f);
    }
}
