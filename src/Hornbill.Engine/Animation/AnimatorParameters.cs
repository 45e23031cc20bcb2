/*
 * Keeps one float per controller parameter, whatever its type, in an array reached through a
 * name-to-position map that the constructor builds once. Reset loads the starting values, Holds
 * tests one transition condition against the current value, and Consume zeroes the triggers a
 * transition named. Consume belongs after the transition is chosen, since clearing a trigger
 * earlier would make its condition fail.
 */
namespace Hornbill.Engine.Animation;

/// <summary>The running values of one animator's parameters (triggers and bools as 1 or 0).</summary>
internal sealed class AnimatorParameters
{
    private readonly AnimatorController _controller;
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly float[] _values;

    public AnimatorParameters(AnimatorController controller)
    {
        _controller = controller;
        _values = new float[controller.Parameters.Count];
        for (int i = 0; i < _values.Length; i++) _index[controller.Parameters[i].Name] = i;
        Reset();
    }

    public void Reset()
    {
        for (int i = 0; i < _values.Length; i++)
        {
            var p = _controller.Parameters[i];
            // A trigger starts cleared even when a default is declared for it, so a default of 1
            // still reads 0.
            _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
        }
    }

    public AnimatorParameterType? TypeOf(string name) => _index.TryGetValue(name, out int i) ? _controller.Parameters[i].Type : null;

    public float this[string name]
    {
        // An unknown name throws KeyNotFoundException here and in the setter, whereas TypeOf
        // returns null.
        get => _values[_index[name]];
        set => _values[_index[name]] = value;
    }

    public bool Holds(AnimatorCondition c)
    {
        float v = this[c.Parameter];
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEquals => v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>Clears the triggers a taken transition tested.</summary>
    public void Consume(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (TypeOf(c.Parameter) == AnimatorParameterType.Trigger) this[c.Parameter] = 0f;
    }
}
