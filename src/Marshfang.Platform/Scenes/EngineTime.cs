namespace Marshfang.Platform.Scenes;

/// <summary>The clock of one engine: frame time, scaled and unscaled, the physics step and the frame counter.</summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled time of this frame (the physics step while inside a physics-step callback).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime * (_timeScale > 0 ? 1 : 0) : FrameDeltaTime;

    /// <summary>Scaled time of this frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real time of this frame, capped at <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, including this frame.</summary>
    public double TimeSinceStart { get; private set; }

    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames begun; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time of the physics steps that have run.</summary>
    public double FixedTimeSinceStart { get; internal set; }

    /// <summary>Fraction of a physics step left in the accumulator, for interpolating poses when drawing.</summary>
    public float FixedStepAlpha => _fixedDeltaTime > 0 ? (float)(Accumulator / _fixedDeltaTime) : 0f;

    internal double Accumulator;

    /// <summary>Fastest the world may run: a hundred times real time.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Most physics steps one frame runs; scaled time past that is dropped (the world slows, the frame does not stall).</summary>
    public const int MaxPhysicsStepsPerFrame = 250;

    /// <summary>Global time scale from 0 to <see cref="MaxTimeScale"/>; 0 freezes scaled time, physics steps and timed waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0 && value <= MaxTimeScale)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The time scale is a number from 0 to {MaxTimeScale}.");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds; may change while running (slow motion).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value >= 0.0005f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step is from 0.0005 s to 1 s.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest real frame time counted; longer frames (a hitch, a debugger pause) count as this.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time is above 0 and at most 1 s.");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Frame rate the window host aims for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds before the screen may sleep; -1 never sleeps. A desktop host only records it.</summary>
    public int SleepTimeout { get; set; } = -2;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, _maximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        TimeSinceStart += FrameDeltaTime;
        UnscaledTimeSinceStart += UnscaledDeltaTime;
        FrameCount++;
    }
}
