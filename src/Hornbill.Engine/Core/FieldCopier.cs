using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hornbill.Engine.Core;

/// <summary>
/// Copies the public instance fields of a component for instantiation. References to scene objects and
/// components are remapped into the copied tree; arrays and lists are copied element by element; other
/// references (strings, assets) are shared.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static FieldInfo[] PublicFields(Type type) =>
        Fields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray());

    public static void CopyPublicFields(Component source, Component target, CloneMap map)
    {
        foreach (var field in PublicFields(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map));
    }

    public static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return map.RemapObject(value);
            case ICloneableValue cloneable:
                return cloneable.CloneFor(map);
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
