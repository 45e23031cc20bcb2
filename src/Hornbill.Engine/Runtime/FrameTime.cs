namespace Hornbill.Engine.Runtime;

/// <summary>
/// The engine clock. It advances only when the frame loop runs a frame; nothing in the engine reads the wall
/// clock. Each frame's delta is clamped to <see cref="MaxDeltaTime"/> so a stall does not make everything jump.
/// </summary>
public sealed class FrameTime
{
    /// <summary>The longest frame step the clock accepts, in seconds.</summary>
    public const float MaxDeltaTime = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Seconds of scaled time since the previous frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of real time since the previous frame (clamped, unscaled).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from real to scaled time; 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be finite and not negative");
    }

    internal void Advance(float realSeconds)
    {
        float dt = float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, MaxDeltaTime) : 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += DeltaTime;
        FrameCount++;
    }
}
