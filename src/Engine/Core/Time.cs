namespace Quillon.Engine.Core;

/// <summary>
/// The engine's view of time for the current frame. Inside fixed-step callbacks <see cref="DeltaTime"/>
/// answers the fixed interval, as fixed-step code expects.
/// </summary>
public sealed class Time
{
    /// <summary>Comparisons of accumulated time forgive this much, so that 30 frames of 1/60 s make 0.5 s.</summary>
    public const double Tolerance = 1e-7;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private int _targetFrameRate = 60;

    /// <summary>Scaled seconds of this frame (the fixed interval inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time.FixedDeltaTime must be above 0");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since the engine started (at the start of this frame, or of this fixed step).</summary>
    public double Elapsed => InFixedStep ? FixedElapsed : ScaledElapsed;

    public double ScaledElapsed { get; private set; }

    public double FixedElapsed { get; private set; }

    /// <summary>Real seconds since the engine started, unaffected by the time scale.</summary>
    public double UnscaledElapsed { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time.TimeScale must be zero or more");
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the window loop aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value;
    }

    /// <summary>Longest frame the loop accounts for; a stall beyond it is not replayed as a burst of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames started so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal void BeginFrame(double unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        FrameDeltaTime = (float)(unscaledDelta * _timeScale);
        UnscaledElapsed += unscaledDelta;
        ScaledElapsed += unscaledDelta * _timeScale;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
    }

    internal void EndFixedStep()
    {
        FixedElapsed += _fixedDeltaTime;
        InFixedStep = false;
    }
}
