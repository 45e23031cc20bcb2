namespace Hornbill.Engine.Routines;

/// <summary>
/// An operation a step routine can wait for by yielding it (a bundle open, a web request, a video prepare).
/// <see cref="IsDone"/> is read on the main thread during frame step 9.
/// </summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of scaled time. Reusable: yield the same instance as often as needed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the frame is rendered (frame step 13): screen reads see the finished frame.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

/// <summary>Waits until the condition holds; checked once per frame at step 9.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>Waits while the condition holds; checked once per frame at step 9.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}

/// <summary>
/// What a step routine may yield: <c>null</c> (one frame), <see cref="WaitSeconds"/>, <see cref="WaitSecondsRealtime"/>,
/// <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, an <see cref="IAwaitable"/>,
/// another <see cref="StepRoutine"/>, or a nested <see cref="System.Collections.IEnumerator"/> (run as a child routine).
/// Anything else waits one frame.
/// </summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitSecondsRealtime Realtime(float seconds) => new(seconds);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}
