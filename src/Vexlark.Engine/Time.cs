namespace Vexlark.Engine;

/// <summary>
/// Game time (scaled) and real time (unscaled). At time scale 0 the frame delta is 0, no physics
/// step runs and game-time waits stand still.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds (a project setting).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (or the step length inside a physics step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeExact { get; internal set; }
    public double RealTimeExact { get; internal set; }
    public float TimeSeconds => (float)TimeExact;
    public float RealTime => (float)RealTimeExact;
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator;
    /// <summary>
    /// How far the clock is into the next physics step, 0 to 1, as of the end of this frame's steps.
    /// Drawing blends the last two physics states by it; the simulation must not read it.
    /// </summary>
    public float StepFraction => FixedDeltaTime <= 0 ? 0 : Math.Clamp((float)(Accumulator / FixedDeltaTime), 0f, 1f);
    internal float FrameDelta;

    /// <summary>Where the clock stands: a run started again from it sees the same times and physics steps.</summary>
    public ClockState Clock => new(TimeExact, RealTimeExact, Accumulator);

    /// <summary>Puts the clock where <paramref name="clock"/> says (a run replayed on a fresh scene).</summary>
    public void Restore(ClockState clock)
    {
        TimeExact = clock.Time;
        RealTimeExact = clock.RealTime;
        Accumulator = clock.Accumulator;
    }
}

/// <summary>Game time, real time and the part of a physics step not yet run, in seconds.</summary>
public readonly record struct ClockState(double Time, double RealTime, double Accumulator);
