using Hornbill.Engine.Core;

namespace Hornbill.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects below it. Each frame at step 10
/// (<see cref="Runtime.FramePhase.Animation"/>), after the step routines and before the after-update hooks, an enabled
/// animator on an active object takes at most one transition, advances its state's clip by scaled time ×
/// <see cref="Speed"/> × the state's speed, writes the pose, and calls the clip's events that the pass crossed,
/// on the behaviours of its own object. A disabled animator is frozen in its pose; parameters can still be set.
/// Deactivating its object is different: unless <see cref="KeepStateWhenDeactivated"/>, the animator starts over
/// (default pose, state and parameters) when the object becomes active again, so re-shown content plays from the start.
/// </summary>
public sealed partial class Animator : Behaviour
{
    public AnimatorController? Controller;
    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed = 1f;
    /// <summary>Carry on from where it was when the object is shown again, instead of starting over.</summary>
    public bool KeepStateWhenDeactivated;

    private AnimatorController? _bound;
    private PoseBinding? _pose;
    private AnimatorParameters? _parameters;
    private int _state = -1;
    private float _time;            // seconds into the state, unbounded
    private float _lastWindowStart; // normalised time before the last advance, for exit times
    private bool _fresh;            // the state was just entered: events at its start time still fire
    private long _epoch;            // grows whenever the state is replaced, so a running event walk stops
    private HashSet<string>? _warned;
    private bool _restartOnEnable;
    private int _fadeFrom = -1;     // the state a timed transition fades out of, or -1
    private float _fadeFromTime, _fadeElapsed, _fadeDuration;

    /// <summary>At creation (frame hook order on <see cref="Behaviour"/>): binds the controller, taking the current pose as the default pose.</summary>
    public override void Awake() => EnsureBound();

    /// <summary>When disabled or deactivated (hook order on <see cref="Behaviour"/>): notes a deactivation, which restarts the animator when shown again.</summary>
    public override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy && !KeepStateWhenDeactivated) _restartOnEnable = true;
    }

    /// <summary>When enabled or activated: after a deactivation, starts over from the default pose, state and parameters.</summary>
    public override void OnEnable()
    {
        if (!_restartOnEnable) return;
        _restartOnEnable = false;
        Rebind();
    }

    /// <summary>The current state, or an empty name without a controller.</summary>
    public AnimatorStateInfo CurrentStateInfo
    {
        get
        {
            EnsureBound();
            if (_bound is null || _state < 0) return new AnimatorStateInfo("", 0f, 0f, false);
            var s = _bound.States[_state];
            float length = LengthOf(s);
            return new AnimatorStateInfo(s.Name, _time / length, s.Clip?.Length ?? 0f, s.Clip?.Loop ?? false);
        }
    }

    /// <summary>A timed transition is fading the pose from the previous state into the current one.</summary>
    public bool IsInTransition => _fadeFrom >= 0;

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    /// <summary>Whether a trigger is set and waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameters?.TypeOf(name) is not null;
    }

    /// <summary>Jumps to <paramref name="stateName"/> at <paramref name="normalizedTime"/> (0 = its start); the pose follows at the next animation step.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureBound();
        int index = _bound?.StateIndex(stateName) ?? -1;
        if (index < 0)
        {
            Warn(stateName, $"Animator on '{Name}': state '{stateName}' does not exist");
            return;
        }
        Enter(index, normalizedTime);
    }

    /// <summary>Back to the default pose, the default state at its start and the default parameter values.</summary>
    public void Rebind()
    {
        EnsureBound();
        if (_bound is null) return;
        _pose!.RestoreDefaults();
        _parameters!.Reset();
        Enter(_bound.DefaultState is { } d ? _bound.StateIndex(d) : -1, 0f);
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBound();
        if (!CheckParameter(name, type)) return;
        _parameters![name] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBound();
        return CheckParameter(name, type) ? _parameters![name] : 0f;
    }

    // an unknown or mistyped parameter is an authoring slip: warn once and carry on
    private bool CheckParameter(string name, AnimatorParameterType type)
    {
        var actual = _parameters?.TypeOf(name);
        if (actual == type) return true;
        Warn(name, actual is null
            ? $"Animator on '{Name}': parameter '{name}' does not exist"
            : $"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}");
        return false;
    }

    private void Warn(string key, string message)
    {
        _warned ??= [];
        if (_warned.Add(key)) World.Log.Warning(message);
    }

    /// <summary>Binds again on next use, taking the pose of that moment as the default (the animated objects have just been made).</summary>
    internal void InvalidateBinding() => _pose = null;

    private void EnsureBound()
    {
        if (ReferenceEquals(_bound, Controller) && (_bound is null || _pose is not null)) return;
        _bound = Controller;
        _pose = null;
        _parameters = null;
        _state = -1;
        if (_bound is null) return;
        _pose = new PoseBinding(Transform, _bound);
        _parameters = new AnimatorParameters(_bound);
        Enter(_bound.DefaultState is { } d ? _bound.StateIndex(d) : -1, 0f);
    }

    // a timed transition fades instead of putting defaults back at once
    private void Enter(int state, float normalizedTime, float fadeSeconds = 0f)
    {
        var previous = _state;
        float previousTime = _time;
        _state = state;
        _epoch++;
        _fresh = true;
        _fadeFrom = -1;
        if (state < 0 || _bound is null) { _time = 0f; return; }
        var s = _bound.States[state];
        _time = normalizedTime * LengthOf(s);
        _lastWindowStart = normalizedTime;
        if (fadeSeconds > 0f && previous >= 0)
        {
            _fadeFrom = previous;
            _fadeFromTime = previousTime;
            _fadeElapsed = 0f;
            _fadeDuration = fadeSeconds;
            return;
        }
        if (previous != state && s.WriteDefaults && previous >= 0) _pose!.RestoreDefaults(s.Clip);
    }

    // a state without a clip still passes time, one second per pass
    private static float LengthOf(AnimatorState s) => s.Clip is { Length: > 0f } c ? c.Length : 1f;

    protected internal override void OnAttached() => World.Animation.Add(this);

    protected internal override void OnDetached() => World.Animation.Remove(this);
}
