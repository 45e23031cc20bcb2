using System.Globalization;
using System.Text;

namespace Hornbill.Studio.Packs.Activities;

/// <summary>
/// An animation controller as the activity contents use it: states with one clip each (curves and events), the
/// parameters "State" and "ChangeState" (and "Standby"), and transitions on them; written as controller JSON.
/// </summary>
internal sealed class AnimationSketch(string defaultState)
{
    private readonly List<string> _clips = [];
    private readonly List<string> _states = [];
    private readonly List<string> _transitions = [];

    /// <summary>A state playing a clip of <paramref name="length"/> seconds; an event may end it (<paramref name="endEvent"/> at its end).</summary>
    public AnimationSketch State(string name, float length, bool loop, IEnumerable<string> curves, string? endEvent = null)
    {
        string events = endEvent is null ? "" : $$""", "events": [ { "time": {{N(length)}}, "function": "{{endEvent}}" } ]""";
        _clips.Add($$"""{ "name": "{{name}}", "length": {{N(length)}}, "loop": {{(loop ? "true" : "false")}}, "curves": [ {{string.Join(", ", curves)}} ]{{events}} }""");
        _states.Add($$"""{ "name": "{{name}}", "clip": "{{name}}" }""");
        return this;
    }

    /// <summary>From any state to <paramref name="to"/> when "ChangeState" fires with "State" at <paramref name="state"/>.</summary>
    public AnimationSketch OnState(int state, string to)
    {
        _transitions.Add($$"""{ "from": "*", "to": "{{to}}", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": {{state}} } ] }""");
        return this;
    }

    /// <summary>From any state to <paramref name="to"/> when the trigger <paramref name="trigger"/> fires.</summary>
    public AnimationSketch OnTrigger(string trigger, string to)
    {
        _transitions.Add($$"""{ "from": "*", "to": "{{to}}", "conditions": [ { "parameter": "{{trigger}}" } ] }""");
        return this;
    }

    public string Json(string name) => new StringBuilder()
        .Append($$"""{ "name": "{{name}}", "parameters": [ { "name": "State", "type": "int", "default": 0 }, { "name": "ChangeState", "type": "trigger" }, { "name": "Standby", "type": "trigger" } ],""")
        .Append($$""" "clips": [ {{string.Join(", ", _clips)}} ], "defaultState": "{{defaultState}}", "states": [ {{string.Join(", ", _states)}} ],""")
        .Append($$""" "transitions": [ {{string.Join(", ", _transitions)}} ] }""")
        .ToString();

    /// <summary>A curve of <paramref name="property"/> on the child at <paramref name="path"/> ("" is the animator's own object).</summary>
    public static string Curve(string path, string property, params (float Time, float[] Value)[] keys) =>
        $$"""{ "path": "{{path}}", "property": "{{property}}", "interpolation": "smooth", "keys": [ {{string.Join(", ", keys.Select(k => $$"""{ "time": {{N(k.Time)}}, "value": [{{string.Join(", ", k.Value.Select(N))}}] }"""))}} ] }""";

    public static float[] V(params float[] values) => values;

    private static string N(float f) => f.ToString("0.#####", CultureInfo.InvariantCulture);
}
