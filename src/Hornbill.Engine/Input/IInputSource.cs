namespace Hornbill.Engine.Input;

/// <summary>
/// Where input comes from: the desktop window, or a scripted feed in tests. At frame step 2 the engine calls
/// <see cref="Poll"/> once; the source reports what happened since the previous call, in order, through
/// the feed it is given.
/// </summary>
public interface IInputSource
{
    /// <summary>Reports this frame's events (touches, pointer, keys, typed text, screen size) into <paramref name="feed"/>.</summary>
    void Poll(InputFeed feed);
}
