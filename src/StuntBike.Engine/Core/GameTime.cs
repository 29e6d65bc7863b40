namespace StuntBike.Engine.Core;

/// <summary>
/// Game time: the frame time scaled by <see cref="TimeScale"/>, the unscaled frame time, and the fixed
/// physics step. At time scale 0 no physics step runs and game-time waits stand still while frames go on.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, 50 steps a second.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>The global time scale (0 pauses the game). Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Scaled duration of the current frame, or the fixed step while a physics step runs.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real duration of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled duration of the current frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game time at the last physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames run so far; the number of the current frame while it runs (from 1).</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True while components' per-step callbacks and the physics step run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Fraction of a physics step that game time has gone past the last step (for interpolation).</summary>
    public float StepFraction { get; internal set; }

    /// <summary>Most physics steps one frame may run, so that a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>A frame longer than this (seconds, real) is cut to it.</summary>
    public float MaxFrameTime { get; set; } = 0.25f;

    internal double Accumulator;
}
