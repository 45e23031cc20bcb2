using System.Collections.Concurrent;
using System.Reflection;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Events;

/// <summary>
/// One call an author bound in a scene or content file: a public method of a component (or of a scene
/// object's behaviour) with no parameter or one fixed argument. With <see cref="UseEventValue"/> the method
/// receives the event's own value (a toggle's state, a slider's value) instead.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Methods = new();

    public PersistentCall(Component target, string methodName, object? argument = null, bool useEventValue = false)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        MethodName = methodName ?? throw new ArgumentNullException(nameof(methodName));
        Argument = argument;
        UseEventValue = useEventValue;
    }

    public Component Target { get; }
    public string MethodName { get; }
    public object? Argument { get; }
    public bool UseEventValue { get; }

    /// <summary>The public instance method this call names for an argument of <paramref name="argumentType"/> (null: none).</summary>
    public static MethodInfo? Resolve(Type targetType, string methodName, Type? argumentType) =>
        Methods.GetOrAdd((targetType, methodName, argumentType), static key =>
        {
            var (type, name, arg) = key;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (arg is null && ps.Length == 0) return m;
                if (arg is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
            }
            return null;
        });

    internal void Invoke(object? eventValue, bool hasEventValue)
    {
        if (!Target.IsPresent()) return;
        object? argument = UseEventValue && hasEventValue ? eventValue : Argument;
        bool passArgument = UseEventValue ? hasEventValue : Argument is not null;
        var method = Resolve(Target.GetType(), MethodName, passArgument ? argument?.GetType() ?? typeof(object) : null)
            ?? throw new MissingMethodException($"{Target.GetType().Name} has no public method '{MethodName}' taking {(passArgument ? argument?.GetType().Name ?? "null" : "no argument")}");
        method.Invoke(Target, passArgument ? [argument] : null);
    }

    internal PersistentCall CloneFor(CloneMap map) => new(map.Remap(Target), MethodName, Argument, UseEventValue);
}
