using System.Collections;
using Hornbill.Engine.Routines;

namespace Hornbill.Engine.Core;

/// <summary>
/// A component with behaviour. The engine calls its hooks on the main thread, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, at creation, when its object is first active in the hierarchy
///   (for a scene or an instantiated tree: after the whole tree and its field values exist).</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and each time it becomes enabled and active again.</item>
/// <item><see cref="Start"/>: once, at step 4 of the first frame in which it is enabled and active, before its first <see cref="Update"/>.</item>
/// <item>Pointer, drag, drop and trigger events (step 5 and 6 of the frame) for behaviours that implement their interfaces.</item>
/// <item><see cref="Update"/>: every frame (step 7).</item>
/// <item>Delayed calls (step 8) and step routines (steps 9 and 13).</item>
/// <item><see cref="LateUpdate"/>: every frame after all updates, routines and animators (step 11).</item>
/// <item><see cref="OnGUI"/>: during the immediate-mode GUI pass of rendering (step 12).</item>
/// <item><see cref="OnDisable"/>: when disabled, when its object becomes inactive, and before <see cref="OnDestroy"/>.</item>
/// <item><see cref="OnDestroy"/>: once, when destroyed (end of frame, step 14), if it was ever awoken.</item>
/// </list>
/// A behaviour that is disabled or on an inactive object gets no frame calls. An exception thrown by a hook is
/// logged as an error and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal BehaviourHooks Hooks = null!;
    internal List<DelayedCalls.Call>? PendingCalls;
    internal string? LastCallName;
    internal Action<Behaviour>? LastCallMethod;

    /// <summary>Whether the behaviour is enabled; changing it calls <see cref="OnEnable"/> or <see cref="OnDisable"/> when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.Transform.Changed();
            if (!IsDestroyed) World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy: the behaviour receives frame calls.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>At creation; see the order on <see cref="Behaviour"/>.</summary>
    public virtual void Awake() { }
    /// <summary>When it becomes enabled and active; see the order on <see cref="Behaviour"/>.</summary>
    public virtual void OnEnable() { }
    /// <summary>Once before its first frame call (frame step 4).</summary>
    public virtual void Start() { }
    /// <summary>Every frame (frame step 7).</summary>
    public virtual void Update() { }
    /// <summary>Every frame after updates, routines and animators (frame step 11).</summary>
    public virtual void LateUpdate() { }
    /// <summary>During the immediate-mode GUI pass (frame step 12).</summary>
    public virtual void OnGUI() { }
    /// <summary>When disabled, deactivated or before destruction.</summary>
    public virtual void OnDisable() { }
    /// <summary>Once, when destroyed (frame step 14).</summary>
    public virtual void OnDestroy() { }

    /// <summary>Starts a step routine owned by this behaviour; it runs to its first yield at once.</summary>
    public StepRoutine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Ends one routine of this behaviour.</summary>
    public void StopRoutine(StepRoutine? routine) => World.Routines.Stop(routine);

    /// <summary>Ends every routine of this behaviour.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour (public or not) once, after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(string methodName, float delaySeconds) => World.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Removes every pending delayed call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    /// <summary>Removes every pending delayed call on this behaviour.</summary>
    public void CancelInvoke() => World.DelayedCalls.CancelAll(this);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);
}
