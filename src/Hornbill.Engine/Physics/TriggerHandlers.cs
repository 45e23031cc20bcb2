namespace Hornbill.Engine.Physics;

/// <summary>
/// Implemented by a behaviour that wants to know when another collider starts overlapping a trigger collider on
/// its object (or when its object's collider starts overlapping a trigger). Called at frame step 6, after the
/// first-start hooks and the UI events and before the per-frame hooks, once per contact, while the behaviour is
/// enabled and its object active.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>
/// Implemented by a behaviour that wants to know when a trigger contact of its object ends: the shapes parted, or
/// the other collider was disabled, deactivated or destroyed. Called at frame step 6, before that frame's enters,
/// once per contact.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Implemented by a behaviour that wants a call at frame step 6 of every frame a trigger contact of its object lasts (after the enters).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
