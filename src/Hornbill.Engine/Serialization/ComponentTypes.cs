using System.Reflection;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// The component classes that scene and template files may name: public, concrete <see cref="Component"/>
/// subclasses with a public parameterless constructor, from the engine's assembly and the assemblies added with
/// <see cref="Register"/> (the app's). A file names a type by its simple name when that is unique among them,
/// or by its full name; nothing else can be named, so a file can never make another .NET type.
/// Plain records (classes and structs with public fields) are allowed only as the declared type of a field and
/// only when they come from one of these assemblies. Thread-safe: bundle loading reads it from worker threads.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [typeof(Component).Assembly];
    private static Dictionary<string, Type>? _byFullName;
    private static Dictionary<string, List<Type>>? _bySimpleName;

    /// <summary>Allows the component classes of <paramref name="assembly"/> in files (call once at start-up; repeats are ignored).</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            _byFullName = null;
            _bySimpleName = null;
        }
    }

    /// <summary>Whether <paramref name="assembly"/> is one whose types files may use.</summary>
    public static bool IsRegistered(Assembly assembly)
    {
        lock (Gate) return Assemblies.Contains(assembly);
    }

    /// <summary>The component class named <paramref name="name"/> (simple or full name), or null when none or ambiguous.</summary>
    public static Type? Resolve(string name) => Resolve(name, out _);

    /// <summary>As <see cref="Resolve(string)"/>, with the reason when it fails ("unknown" or the candidates when ambiguous).</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        EnsureIndex(out var byFull, out var bySimple);
        if (byFull.TryGetValue(name, out var type)) return type;
        if (bySimple.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"'{name}' is ambiguous; use one of {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        problem = $"'{name}' is not a known component type";
        return null;
    }

    /// <summary>The name a file uses for <paramref name="type"/>: its simple name when unique, otherwise its full name.</summary>
    public static string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureIndex(out var byFull, out var bySimple);
        if (!byFull.ContainsKey(type.FullName ?? ""))
            throw new ArgumentException($"{type.FullName} is not a component type of a registered assembly; call ComponentTypes.Register for its assembly", nameof(type));
        return bySimple.TryGetValue(type.Name, out var list) && list.Count == 1 ? type.Name : type.FullName!;
    }

    /// <summary>Whether a field of declared type <paramref name="type"/> may hold a plain record read from a file.</summary>
    internal static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsArray || type.IsPointer || type.IsByRef || type.IsGenericType) return false;
        if (type.IsAbstract || type.IsInterface || !type.IsVisible) return false;
        if (typeof(Component).IsAssignableFrom(type) || typeof(IEngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null) return false;
        return IsRegistered(type.Assembly);
    }

    private static void EnsureIndex(out Dictionary<string, Type> byFull, out Dictionary<string, List<Type>> bySimple)
    {
        lock (Gate)
        {
            if (_byFullName is null || _bySimpleName is null)
            {
                var full = new Dictionary<string, Type>(StringComparer.Ordinal);
                var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
                foreach (var assembly in Assemblies)
                    foreach (var t in ExportedTypes(assembly))
                    {
                        if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                        if (t.GetConstructor(Type.EmptyTypes) is null || t.FullName is null) continue;
                        full[t.FullName] = t;
                        if (!simple.TryGetValue(t.Name, out var list)) simple[t.Name] = list = [];
                        list.Add(t);
                    }
                _byFullName = full;
                _bySimpleName = simple;
            }
            byFull = _byFullName;
            bySimple = _bySimpleName;
        }
    }

    private static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        try { return assembly.GetExportedTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null && t.IsVisible)!; }
    }
}
