using System.Reflection;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;

namespace Hornbill.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Most passes of one looping clip whose events fire in a single step; a longer jump skips the rest.</summary>
    public const int MaxPassesPerStep = 16;

    /// <summary>One animation step of <paramref name="deltaSeconds"/> of scaled time: a transition, the advance, the pose, the events.</summary>
    internal void Step(float deltaSeconds)
    {
        EnsureBound();
        if (_bound is null || _state < 0) return;
        TryTransition();
        if (_state < 0) return;

        var state = _bound.States[_state];
        float length = LengthOf(state);
        float from = _time;
        float rate = Speed * state.Speed;
        if (float.IsFinite(rate) && rate > 0f) _time += deltaSeconds * rate;
        bool fresh = _fresh;
        _fresh = false;
        _lastWindowStart = from / length;

        if (_fadeFrom >= 0) WriteFade(state, deltaSeconds);
        else if (state.Clip is { } c) _pose!.Apply(c, SampleTime(c, _time));
        if (state.Clip is { } clip) FireEvents(clip, from, _time, fresh);
    }

    // the source state keeps playing (without its events) while the pose moves over to the target
    private void WriteFade(AnimatorState state, float deltaSeconds)
    {
        var source = _bound!.States[_fadeFrom];
        float rate = Speed * source.Speed;
        if (float.IsFinite(rate) && rate > 0f) _fadeFromTime += deltaSeconds * rate;
        if (float.IsFinite(Speed) && Speed > 0f) _fadeElapsed += deltaSeconds * Speed;
        float weight = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        if (weight < 1f)
        {
            _pose!.Blend(source.Clip, source.Clip is { } sc ? SampleTime(sc, _fadeFromTime) : 0f,
                state.Clip, state.Clip is { } tc ? SampleTime(tc, _time) : 0f, weight);
            return;
        }
        _fadeFrom = -1;
        if (state.WriteDefaults) _pose!.RestoreDefaults(state.Clip);
        if (state.Clip is { } clip) _pose!.Apply(clip, SampleTime(clip, _time));
    }

    private static float SampleTime(AnimationClip clip, float time)
    {
        if (clip.Length <= 0f) return 0f;
        if (!clip.Loop) return Math.Clamp(time, 0f, clip.Length);
        float t = time % clip.Length;
        // the very end of a pass shows the last pose rather than the first
        return t == 0f && time > 0f ? clip.Length : t;
    }

    private void TryTransition()
    {
        var transitions = _bound!.Transitions;
        // transitions from any state come first, then the current state's, each in authored order
        for (int pass = 0; pass < 2; pass++)
            foreach (var t in transitions)
            {
                bool anyState = t.From is null;
                if (pass == 0 ? !anyState : anyState) continue;
                if (!anyState && _bound.StateIndex(t.From!) != _state) continue;
                int target = _bound.StateIndex(t.To);
                if (anyState && target == _state && !t.CanTransitionToSelf) continue;
                if (!ConditionsHold(t)) continue;
                _parameters!.Consume(t);
                Enter(target, t.Offset, t.Duration);
                return;
            }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (!_parameters!.Holds(c)) return false;
        if (!t.HasExitTime) return true;
        if (_fresh) return false;
        var state = _bound!.States[_state];
        float now = _time / LengthOf(state);
        if (state.Clip is not { Loop: true } || t.ExitTime > 1f) return now >= t.ExitTime;
        // a looping state leaves when a pass crosses the exit point
        float exit = t.ExitTime;
        for (float k = MathF.Floor(_lastWindowStart); k <= MathF.Floor(now); k++)
        {
            float point = k + exit;
            if (point > _lastWindowStart && point <= now) return true;
        }
        return false;
    }

    // events with times in (from, to], or [from, to] for a state just entered; each pass of a looping clip fires them again
    private void FireEvents(AnimationClip clip, float from, float to, bool fresh)
    {
        var events = clip.Events;
        if (events.Count == 0 || to < from) return;
        long epoch = _epoch;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            foreach (var e in events)
            {
                // an event placed past the end of a clip that plays once fires at its end
                if (!Crossed(MathF.Min(e.Time, MathF.Max(length, 0f)), from, to, fresh)) continue;
                if (!Fire(e, epoch)) return;
            }
            return;
        }
        int firstPass = (int)MathF.Floor(from / length);
        int lastPass = Math.Min((int)MathF.Floor(to / length), firstPass + MaxPassesPerStep - 1);
        for (int pass = firstPass; pass <= lastPass; pass++)
            foreach (var e in events)
            {
                float at = pass * length + e.Time;
                if (!Crossed(at, from, to, fresh)) continue;
                if (!Fire(e, epoch)) return;
            }
    }

    private static bool Crossed(float at, float from, float to, bool fresh) => (fresh ? at >= from : at > from) && at <= to;

    /// <summary>Calls the event's method on every behaviour of this object that has it; false when the call replaced the state, disabled or destroyed the animator.</summary>
    private bool Fire(AnimationEvent e, long epoch)
    {
        bool received = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            var method = FindReceiver(b.GetType(), e, out bool passArgument);
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(b, passArgument ? [e.Argument] : null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                World.ReportException(ex.InnerException, b, "animation event " + e.FunctionName);
            }
            if (_epoch != epoch || IsDestroyed || !IsActiveAndEnabled) return false;
        }
        if (!received) Warn("event:" + e.FunctionName, $"Animation event '{e.FunctionName}' on '{Name}' has no receiver");
        return true;
    }

    private static MethodInfo? FindReceiver(Type type, AnimationEvent e, out bool passArgument)
    {
        passArgument = e.Argument is not null;
        if (passArgument)
        {
            var withArgument = PersistentCall.Resolve(type, e.FunctionName, e.Argument!.GetType());
            if (withArgument is not null) return withArgument;
        }
        passArgument = false;
        return PersistentCall.Resolve(type, e.FunctionName, null);
    }
}
