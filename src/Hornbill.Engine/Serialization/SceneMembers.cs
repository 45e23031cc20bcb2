using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// Which members of a type files read and write: public instance fields of components and records (not read-only,
/// not [NonSerialized]), and on a transform kind below <see cref="Transform"/> also its public settable properties.
/// Only members of a supported value type take part. Looked up once per type.
/// </summary>
internal static class SceneMembers
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> TransformCache = new();
    private static readonly ConcurrentDictionary<Type, bool> SupportedCache = new();

    /// <summary>The fields of a component or record, in declaration order (base class first).</summary>
    public static MemberInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
        Ordered(t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsSupported(f.FieldType))));

    /// <summary>The extra members of a transform kind (a rect transform's anchors, pivot, size, position).</summary>
    public static MemberInfo[] TransformMembers(Type type) => TransformCache.GetOrAdd(type, static t =>
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => IsBelowTransform(f.DeclaringType) && !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && IsSupported(f.FieldType));
        var properties = t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => IsBelowTransform(p.DeclaringType) && p.GetIndexParameters().Length == 0
                && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true } && IsSupported(p.PropertyType));
        return Ordered(fields.Cast<MemberInfo>().Concat(properties));
    });

    public static MemberInfo? Find(MemberInfo[] members, string name)
    {
        foreach (var m in members) if (m.Name == name) return m;
        return null;
    }

    public static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    public static object? Get(MemberInfo member, object target) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    public static void Set(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>Value types that files can hold.</summary>
    public static bool IsSupported(Type type) => SupportedCache.GetOrAdd(type, static t => IsSupported(t, 0));

    private static bool IsSupported(Type type, int depth)
    {
        if (depth > 8) return false;
        if (IsSimple(type)) return true;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type)) return true;
        if (IsEvent(type, out _)) return true;
        if (type.IsArray) return type.GetArrayRank() == 1 && IsSupported(type.GetElementType()!, depth + 1);
        if (IsList(type, out var element)) return IsSupported(element, depth + 1);
        // a record without public fields would be written as {} and lose its data, so it is not held at all
        return ComponentTypes.IsRecordType(type)
            && type.GetFields(BindingFlags.Instance | BindingFlags.Public).Any(f => !f.IsInitOnly && !f.IsLiteral);
    }

    public static bool IsSimple(Type type) =>
        type.IsEnum || type == typeof(string) || type == typeof(bool) || type == typeof(float) || type == typeof(double)
        || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
        || type == typeof(Color) || type == typeof(Rect);

    public static bool IsList(Type type, out Type element)
    {
        element = typeof(object);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return false;
        element = type.GetGenericArguments()[0];
        return true;
    }

    /// <summary>A bindable event type; <paramref name="valueType"/> is its value's type (null for the plain event).</summary>
    public static bool IsEvent(Type type, out Type? valueType)
    {
        valueType = null;
        if (!typeof(BindableEvent).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) return false;
        for (var t = type; t is not null && t != typeof(BindableEvent); t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(BindableEvent<>)) { valueType = t.GetGenericArguments()[0]; break; }
        return true;
    }

    private static bool IsBelowTransform(Type? declaring) =>
        declaring is not null && declaring != typeof(Transform) && typeof(Transform).IsAssignableFrom(declaring);

    private static MemberInfo[] Ordered(IEnumerable<MemberInfo> members) =>
        members.OrderBy(m => Depth(m.DeclaringType)).ThenBy(m => m.MetadataToken).ToArray();

    private static int Depth(Type? type)
    {
        int d = 0;
        for (var t = type; t is not null; t = t.BaseType) d++;
        return d;
    }
}
