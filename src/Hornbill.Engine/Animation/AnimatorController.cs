using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value transitions test; <see cref="Default"/> is its value at start and after a rebind.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

/// <summary>
/// A state plays one clip (or none) at a speed. With <c>WriteDefaults</c>, entering it puts the properties that
/// other states animate and its clip does not back to their default values.
/// </summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f, bool WriteDefaults = true);

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEquals }

/// <summary>One test on a parameter: a trigger or bool set (<see cref="ConditionMode.If"/>) or not, or a number compared with <see cref="Threshold"/>.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode = ConditionMode.If, float Threshold = 0f);

/// <summary>
/// A move to state <see cref="To"/> from state <see cref="From"/> (null: from any state) when every condition
/// holds and, with <see cref="HasExitTime"/>, the source state's normalised time has reached <see cref="ExitTime"/>
/// (for a looping clip: passes a point at that fraction of a pass). Taking it consumes the triggers it tests.
/// The target starts at <see cref="Offset"/> (normalised); over <see cref="Duration"/> seconds the pose fades from
/// the source (which keeps playing) to the target, or switches at once when it is 0. A transition from any state whose
/// conditions stay true (a bool, not a trigger) restarts its target every frame unless <see cref="CanTransitionToSelf"/> is off.
/// </summary>
public sealed record AnimatorTransition(
    string? From,
    string To,
    IReadOnlyList<AnimatorCondition> Conditions,
    bool HasExitTime = false,
    float ExitTime = 1f,
    float Offset = 0f,
    bool CanTransitionToSelf = true,
    float Duration = 0f);

/// <summary>
/// A state machine for an <see cref="Animator"/>: parameters, states with clips, transitions and the default
/// state. Shared by every animator that uses it; the running values live on each animator.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions, string? defaultState = null)
    {
        Name = name ?? "";
        Parameters = [.. parameters];
        States = [.. states];
        Transitions = [.. transitions];
        for (int i = 0; i < States.Count; i++)
            if (!_stateIndex.TryAdd(States[i].Name, i))
                throw new ArgumentException($"Controller '{Name}' has two states named '{States[i].Name}'", nameof(states));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Parameters)
            if (!names.Add(p.Name)) throw new ArgumentException($"Controller '{Name}' has two parameters named '{p.Name}'", nameof(parameters));
        foreach (var t in Transitions)
        {
            if (t.From is not null && !_stateIndex.ContainsKey(t.From))
                throw new ArgumentException($"Controller '{Name}': a transition starts at unknown state '{t.From}'", nameof(transitions));
            if (!_stateIndex.ContainsKey(t.To))
                throw new ArgumentException($"Controller '{Name}': a transition goes to unknown state '{t.To}'", nameof(transitions));
            foreach (var c in t.Conditions)
                if (!names.Contains(c.Parameter))
                    throw new ArgumentException($"Controller '{Name}': a transition tests unknown parameter '{c.Parameter}'", nameof(transitions));
        }
        if (defaultState is not null && !_stateIndex.ContainsKey(defaultState))
            throw new ArgumentException($"Controller '{Name}': default state '{defaultState}' is not one of its states", nameof(defaultState));
        DefaultState = defaultState ?? (States.Count > 0 ? States[0].Name : null);
    }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    /// <summary>The state an animator starts in and returns to on rebind (the first state unless named).</summary>
    public string? DefaultState { get; }

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Every clip the states play, each once.</summary>
    public IEnumerable<AnimationClip> Clips => States.Select(s => s.Clip).OfType<AnimationClip>().Distinct();

    /// <summary>A controller with one state per clip (the first is the default) and no transitions: for imported models.</summary>
    public static AnimatorController FromClips(string name, IEnumerable<AnimationClip> clips) =>
        new(name, [], clips.Select(c => new AnimatorState(c.Name, c)).DistinctBy(s => s.Name), []);
}
