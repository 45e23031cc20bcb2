using System.Text.Json;

namespace Hornbill.Engine.Animation;

/// <summary>
/// Reads a controller from JSON:
/// <code>
/// { "name": "Heart",
///   "parameters": [ { "name": "State", "type": "int", "default": 0 }, { "name": "ChangeState", "type": "trigger" } ],
///   "clips": [ { "name": "Beat", "loop": true, "curves": [ ... ] } ],
///   "defaultState": "Idle",
///   "states": [ { "name": "Idle", "clip": "Beat", "speed": 1 }, { "name": "Open", "clip": "clips/open.clip.json" } ],
///   "transitions": [
///     { "from": "*", "to": "Open", "conditions": [ { "parameter": "ChangeState" }, { "parameter": "State", "mode": "equals", "value": 1 } ] },
///     { "from": "Open", "to": "Idle", "hasExitTime": true, "exitTime": 1, "duration": 0.25 } ] }
/// </code>
/// A state's clip is one of "clips" by name, else whatever <c>resolveClip</c> finds for the text (a bundle path).
/// "from": "*" is any state. Condition modes: if (default), ifNot, greater, less, equals, notEquals.
/// Parameter types: float, int, bool, trigger.
/// </summary>
public static class AnimatorControllerReader
{
    /// <exception cref="FormatException">The JSON is not a valid controller; the message names <paramref name="source"/> and the place.</exception>
    public static AnimatorController Read(ReadOnlyMemory<byte> json, string source, Func<string, AnimationClip?>? resolveClip = null)
    {
        var r = new JsonReading(source);
        using var doc = r.Parse(json);
        var root = r.Object(doc.RootElement, "controller");
        const string where = "controller";

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        int i = 0;
        foreach (var c in r.Array(root, "clips", where))
        {
            var clip = AnimationClipReader.Read(c, r, $"{where}.clips[{i}]", $"clip{i}");
            i++;
            clips[clip.Name] = clip;
        }

        var parameters = new List<AnimatorParameter>();
        i = 0;
        foreach (var p in r.Array(root, "parameters", where))
        {
            string at = $"{where}.parameters[{i++}]";
            r.Object(p, at);
            string typeName = r.String(p, "type", at);
            var type = typeName switch
            {
                "float" => AnimatorParameterType.Float,
                "int" or "integer" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw r.Error(at + ".type", $"unknown parameter type '{typeName}'; use float, int, bool or trigger"),
            };
            parameters.Add(new AnimatorParameter(r.String(p, "name", at), type, r.Number(p, "default", at, 0f)));
        }

        var states = new List<AnimatorState>();
        i = 0;
        foreach (var s in r.Array(root, "states", where))
        {
            string at = $"{where}.states[{i++}]";
            r.Object(s, at);
            string name = r.String(s, "name", at);
            AnimationClip? clip = null;
            if (r.OptionalString(s, "clip", at) is { } clipName)
                clip = clips.GetValueOrDefault(clipName) ?? resolveClip?.Invoke(clipName)
                    ?? throw r.Error(at + ".clip", $"no clip '{clipName}' in \"clips\" or beside the controller");
            states.Add(new AnimatorState(name, clip, r.Number(s, "speed", at, 1f), r.Bool(s, "writeDefaults", at, true)));
        }

        var transitions = new List<AnimatorTransition>();
        i = 0;
        foreach (var t in r.Array(root, "transitions", where))
        {
            string at = $"{where}.transitions[{i++}]";
            r.Object(t, at);
            string from = r.String(t, "from", at);
            var conditions = new List<AnimatorCondition>();
            int j = 0;
            foreach (var c in r.Array(t, "conditions", at))
            {
                string cat = $"{at}.conditions[{j++}]";
                r.Object(c, cat);
                string modeName = r.String(c, "mode", cat, "if");
                var mode = modeName switch
                {
                    "if" => ConditionMode.If,
                    "ifNot" => ConditionMode.IfNot,
                    "greater" => ConditionMode.Greater,
                    "less" => ConditionMode.Less,
                    "equals" => ConditionMode.Equals,
                    "notEquals" => ConditionMode.NotEquals,
                    _ => throw r.Error(cat + ".mode", $"unknown mode '{modeName}'; use if, ifNot, greater, less, equals or notEquals"),
                };
                float threshold = c.TryGetProperty("value", out _) ? r.Number(c, "value", cat, 0f) : r.Number(c, "threshold", cat, 0f);
                conditions.Add(new AnimatorCondition(r.String(c, "parameter", cat), mode, threshold));
            }
            transitions.Add(new AnimatorTransition(
                from == "*" ? null : from,
                r.String(t, "to", at),
                conditions,
                r.Bool(t, "hasExitTime", at, false),
                r.Number(t, "exitTime", at, 1f),
                r.Number(t, "offset", at, 0f),
                r.Bool(t, "canTransitionToSelf", at, true),
                MathF.Max(0f, r.Number(t, "duration", at, 0f))));
        }

        try
        {
            return new AnimatorController(r.String(root, "name", where, Path.GetFileNameWithoutExtension(source)),
                parameters, states, transitions, r.OptionalString(root, "defaultState", where));
        }
        catch (ArgumentException e)
        {
            throw new FormatException($"{source}: {e.Message.Split(" (Parameter")[0]}", e);
        }
    }
}
