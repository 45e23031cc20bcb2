using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Animation;

/// <summary>
/// A call made when a clip's playback passes <see cref="Time"/> (seconds): the public method
/// <see cref="FunctionName"/> of the behaviours on the animator's object, with <see cref="Argument"/>
/// (an int, a float, a string, or none).
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Argument = null)
{
    public static AnimationEvent WithInt(float time, string function, int value) => new(time, function, value);
    public static AnimationEvent WithFloat(float time, string function, float value) => new(time, function, value);
    public static AnimationEvent WithString(float time, string function, string value) => new(time, function, value);
}

/// <summary>Curves over time for objects below an animator, and events along the way.</summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, IEnumerable<ClipCurve> curves, IEnumerable<AnimationEvent>? events = null, float? length = null, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(curves);
        Name = name ?? "";
        Curves = [.. curves];
        Events = [.. (events ?? []).OrderBy(e => e.Time)];
        float end = 0f;
        foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
        foreach (var e in Events) end = MathF.Max(end, e.Time);
        Length = length is { } l && l > 0f && float.IsFinite(l) ? l : end;
        Loop = loop;
    }

    public IReadOnlyList<ClipCurve> Curves { get; }
    /// <summary>Events by ascending time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
    /// <summary>Seconds of one pass (at speed 1).</summary>
    public float Length { get; }
    /// <summary>Starts over at the end instead of holding the last pose.</summary>
    public bool Loop { get; }
}
