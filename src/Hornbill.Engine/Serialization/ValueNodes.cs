using System.Collections;
using System.Reflection;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;

namespace Hornbill.Engine.Serialization;

/// <summary>A checked value of a file that makes its run-time value during a build (fresh arrays and records each time).</summary>
internal abstract class ValueNode
{
    public abstract object? Build(BuildContext context);
}

/// <summary>An immutable value: a number, string, bool, enum, vector, rotation, colour or null.</summary>
internal sealed class ConstantNode(object? value) : ValueNode
{
    public static readonly ConstantNode Null = new(null);
    public object? Value { get; } = value;
    public override object? Build(BuildContext context) => Value;
}

internal sealed class ArrayNode(Type elementType, bool isList, ValueNode[] items) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        if (isList)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
            foreach (var item in items) list.Add(item.Build(context));
            return list;
        }
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(context), i);
        return array;
    }
}

/// <summary>An array or list of plain values, kept as one typed array and copied at each build.</summary>
internal sealed class ValueArrayNode(Array values, bool isList) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var copy = (Array)values.Clone();
        if (!isList) return copy;
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(values.GetType().GetElementType()!), copy.Length)!;
        foreach (var item in copy) list.Add(item);
        return list;
    }
}

internal sealed class RecordNode(Type type, (FieldInfo Field, ValueNode Value)[] fields) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (field, value) in fields) field.SetValue(record, value.Build(context));
        return record;
    }
}

/// <summary>A scene object of the same file, by path.</summary>
internal sealed class ObjectRefNode(ObjectData target) : ValueNode
{
    public override object? Build(BuildContext context) => context.ObjectOf(target);
}

/// <summary>A component of an object of the same file (null <paramref name="component"/>: the object's transform).</summary>
internal sealed class ComponentRefNode(ObjectData target, ComponentData? component) : ValueNode
{
    public override object? Build(BuildContext context) => context.ComponentOf(target, component);
}

/// <summary>An asset by path; the path's asset is looked up when the file is built.</summary>
internal sealed class AssetRefNode(string path, Type expected, string file, string objectPath, string field) : ValueNode
{
    public string Path { get; } = path;
    public Type Expected { get; } = expected;

    public SceneFileException Error(string problem) => new(file, objectPath, field, problem);

    /// <summary>
    /// Whether <paramref name="asset"/> can fill this reference: an asset of the expected kind, or a picture where a
    /// sprite is asked for (the sprite shows the whole picture).
    /// </summary>
    public bool Accepts(Asset asset) => Expected.IsInstanceOfType(asset) || (Expected == typeof(Rendering.Sprite) && asset is Assets.Texture2D);

    public override object? Build(BuildContext context) => context.AssetOf(this);
}

/// <summary>One bound call of a bindable event.</summary>
internal sealed record CallData(ObjectData Target, ComponentData? Component, string Method, ValueNode? Argument, bool UseEventValue);

internal sealed class EventNode(Type eventType, CallData[] calls) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var e = (BindableEvent)Activator.CreateInstance(eventType)!;
        foreach (var call in calls)
        {
            var target = context.ComponentOf(call.Target, call.Component);
            e.Persistent.Add(new PersistentCall(target, call.Method, call.Argument?.Build(context), call.UseEventValue));
        }
        return e;
    }
}

/// <summary>The objects made so far in one build, and where assets come from.</summary>
internal sealed class BuildContext(Func<string, Asset?> assets)
{
    private readonly Dictionary<ObjectData, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ComponentData, Component> _components = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Assets.Texture2D, Rendering.Sprite> _sprites = new(ReferenceEqualityComparer.Instance);

    public void Add(ObjectData entry, SceneObject made) => _objects[entry] = made;
    public void Add(ComponentData entry, Component made) => _components[entry] = made;

    public SceneObject ObjectOf(ObjectData entry) => _objects[entry];

    public Component ComponentOf(ObjectData entry, ComponentData? component) =>
        component is null ? _objects[entry].Transform : _components[component];

    public Asset? AssetOf(AssetRefNode node)
    {
        var asset = assets(node.Path) ?? throw node.Error($"asset '{node.Path}' was not found");
        if (node.Expected == typeof(Rendering.Sprite) && asset is Assets.Texture2D texture)
            return _sprites.TryGetValue(texture, out var sprite) ? sprite : _sprites[texture] = new Rendering.Sprite(texture) { Name = texture.Name };
        if (!node.Accepts(asset))
            throw node.Error($"asset '{node.Path}' is a {asset.GetType().Name}, expected a {node.Expected.Name}");
        return asset;
    }
}
