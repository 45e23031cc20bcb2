using Hornbill.Engine.Core;

namespace Hornbill.App.AR;

/// <summary>
/// Switches the lock turntable's gestures (the other behaviours of this object) on or off for the content that
/// locks: a content with gestures of its own (<see cref="IContentGesture"/>) keeps the fingers, so the turntable's
/// stay off while it is locked; every other content is turned, slid and zoomed by the turntable. The object must
/// be shown exactly while a content is locked, after the lock has recorded that content.
/// </summary>
public class TurntableGestures : Behaviour
{
    /// <summary>Each time lock mode shows this object, before any frame call of the gestures that lock.</summary>
    public override void OnEnable()
    {
        bool ownGestures = CarriesOwnGestures(SystemLock.tempLock);
        foreach (var gesture in SceneObject.GetComponents<Behaviour>())
            if (!ReferenceEquals(gesture, this)) gesture.Enabled = !ownGestures;
    }

    /// <summary>Whether <paramref name="content"/> or one of its parts (shown or not) carries a gesture of its own.</summary>
    public static bool CarriesOwnGestures(SceneObject? content) =>
        content.IsPresent() && content.GetComponentInChildren<IContentGesture>(includeInactive: true) is not null;
}
