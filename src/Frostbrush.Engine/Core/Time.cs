namespace Frostbrush.Engine;

/// <summary>
/// The world's clocks. The host drives them: each <see cref="World.Step"/> gets the real seconds since the
/// previous frame, so tests step exact frames and the engine never reads the wall clock.
/// Scaled time stands still at a time scale of 0; unscaled time never does.
/// </summary>
public sealed class Time
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, neither scaled nor capped: for clocks that keep to the wall time.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Length of one physics step: 50 steps per scaled second.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this (a hitch, a debugger pause) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplies the frame time of every scaled clock; 0 pauses play.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            }

            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double ElapsedTime { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledElapsedTime { get; private set; }

    /// <summary>Frames completed so far; 0 during the first frame.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Counts frames begun; a timed routine started in a frame resumes in a later one.</summary>
    internal long FrameSerial { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }

        FrameSerial++;
        RealDeltaTime = realSeconds;
        UnscaledDeltaTime = MathF.Min(realSeconds, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        ElapsedTime += FrameDeltaTime;
        UnscaledElapsedTime += UnscaledDeltaTime;
    }

    internal void EndFrame() => FrameCount++;
}
