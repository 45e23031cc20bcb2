using System.Numerics;

namespace Hornbill.Engine.Input;

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The system took the touch away (focus lost, too many fingers); the touch is gone next frame.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen in the current frame. Positions are screen pixels, origin at the bottom left, y up.
/// </summary>
/// <param name="FingerId">Stable for the life of the touch; a new touch may reuse the id of an ended one.</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="DeltaPosition">How far it moved since the previous frame (zero in the frame it began).</param>
/// <param name="Phase">What happened to it this frame.</param>
/// <param name="StartPosition">Where the touch began.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 StartPosition)
{
    /// <summary>Ended or cancelled: the finger is no longer down.</summary>
    public bool IsFinished => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
