/*
 * Turns live scene objects into UTF-8 JSON in two passes over the same trees. The first pass gives
 * each object its path; the second writes the JSON, handing transform, component and field values
 * to one ValueWriter that holds the finished path table. The paths must be complete before writing
 * starts, because a field may point at an object that comes later in the file. SceneMembers
 * decides which members are written. Active and enabled flags, the layer and empty lists are left
 * out when they hold their defaults.
 */
using System.Text.Json;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// Writes objects in the format <see cref="SceneReader"/> reads: name, active flag, layer, transform (with a
/// transform kind's public settable members), components with their public field values, and children.
/// References must stay inside the written objects; a reference outside them is a mistake of the caller and throws.
/// </summary>
public static class SceneWriter
{
    /// <summary>
    /// The depth limit is the reader's own, so a tree nested too deeply makes the JSON writer throw
    /// here instead of giving a file that the reader would refuse.
    /// </summary>
    private static readonly JsonWriterOptions Indented = new() { Indented = true, MaxDepth = SceneReader.MaxJsonDepth };
    private static readonly JsonWriterOptions Compact = new() { Indented = false, MaxDepth = SceneReader.MaxJsonDepth };

    /// <summary>
    /// Writes <paramref name="roots"/> (with everything below them) as one file. <paramref name="assetPath"/> names
    /// each referenced asset (null: its <see cref="Asset.Name"/>). <paramref name="indented"/> text is for people;
    /// compact text (bundles) is about a third of the size and reads faster.
    /// </summary>
    public static byte[] WriteUtf8(IReadOnlyList<SceneObject> roots, Func<Asset, string?>? assetPath = null, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // Keyed by object identity, so two objects that compare equal still keep separate paths.
        var paths = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        var rootPaths = new List<SceneObject>();
        foreach (var root in roots)
        {
            if (root.IsDestroyed) throw new ArgumentException($"'{root.Name}' is destroyed", nameof(roots));
            // The list holds only the roots before this one, so the rank counts earlier roots of
            // the same name; adding the root first would make it count itself.
            IndexPaths(root, null, rootPaths, paths);
            rootPaths.Add(root);
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, indented ? Indented : Compact))
        {
            var values = new ValueWriter(json, paths, assetPath ?? (a => a.Name));
            json.WriteStartObject();
            json.WriteNumber("format", SceneReader.FormatVersion);
            json.WritePropertyName("objects");
            json.WriteStartArray();
            foreach (var root in roots) WriteObject(json, values, root);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        // The JSON writer is disposed by now, which flushes its last bytes into the buffer;
        // copying earlier could cut the text short.
        return buffer.ToArray();
    }

    /// <summary>As <see cref="WriteUtf8"/>, as text.</summary>
    public static string Write(IReadOnlyList<SceneObject> roots, Func<Asset, string?>? assetPath = null) =>
        System.Text.Encoding.UTF8.GetString(WriteUtf8(roots, assetPath));

    /// <summary>Writes one object tree (a template).</summary>
    public static string Write(SceneObject root, Func<Asset, string?>? assetPath = null) => Write([root], assetPath);

    /// <summary>
    /// Stores the path of an object and, by recursion, of everything below it. The rank is the
    /// number of earlier siblings with the same name: children Arm, Leg, Arm get ranks 0, 0 and 1,
    /// and the file format calls the last one "Arm[1]". Ranks follow child order, so WriteObject
    /// has to write children in that same order.
    /// </summary>
    private static void IndexPaths(SceneObject obj, string? parentPath, IReadOnlyList<SceneObject> earlierSiblings, Dictionary<SceneObject, string> paths)
    {
        int rank = earlierSiblings.Count(s => s.Name == obj.Name);
        string segment = PathIndex.Segment(obj.Name, rank);
        string path = parentPath is null ? segment : parentPath + "/" + segment;
        paths[obj] = path;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            IndexPaths(children[i].SceneObject, path, children.Take(i).Select(c => c.SceneObject).ToArray(), paths);
    }

    private static void WriteObject(Utf8JsonWriter json, ValueWriter values, SceneObject obj)
    {
        json.WriteStartObject();
        json.WriteString("name", obj.Name);
        if (!obj.ActiveSelf) json.WriteBoolean("active", false);
        if (obj.Layer != 0) json.WriteNumber("layer", obj.Layer);
        WriteTransform(json, values, obj.Transform);

        // The transform is skipped here because it already has its own entry in the object.
        var components = obj.Components.Where(c => c is not Transform && !c.IsDestroyed).ToArray();
        if (components.Length > 0)
        {
            json.WritePropertyName("components");
            json.WriteStartArray();
            foreach (var c in components)
            {
                json.WriteStartObject();
                json.WriteString("type", ComponentTypes.NameOf(c.GetType()));
                if (c is Behaviour { Enabled: false }) json.WriteBoolean("enabled", false);
                var fields = SceneMembers.Fields(c.GetType());
                if (fields.Length > 0)
                {
                    json.WritePropertyName("fields");
                    json.WriteStartObject();
                    foreach (var f in fields)
                    {
                        json.WritePropertyName(f.Name);
                        values.Write(SceneMembers.Get(f, c), SceneMembers.TypeOf(f), $"{obj.Name}.{c.GetType().Name}.{f.Name}");
                    }
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        if (obj.Transform.ChildCount > 0)
        {
            json.WritePropertyName("children");
            json.WriteStartArray();
            // Each generation adds an array and an object, so it uses up two levels of the JSON
            // depth limit.
            foreach (var child in obj.Transform.Children) WriteObject(json, values, child.SceneObject);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private static void WriteTransform(Utf8JsonWriter json, ValueWriter values, Transform t)
    {
        json.WritePropertyName("transform");
        json.WriteStartObject();
        if (t.GetType() != typeof(Transform)) json.WriteString("type", ComponentTypes.NameOf(t.GetType()));
        json.WritePropertyName("position");
        values.Write(t.LocalPosition, typeof(System.Numerics.Vector3), t.Name + ".position");
        json.WritePropertyName("rotation");
        values.Write(t.LocalRotation, typeof(System.Numerics.Quaternion), t.Name + ".rotation");
        json.WritePropertyName("scale");
        values.Write(t.LocalScale, typeof(System.Numerics.Vector3), t.Name + ".scale");
        // TransformMembers takes only members declared below Transform, so a plain transform adds
        // nothing here and what Transform itself declares is not repeated.
        foreach (var m in SceneMembers.TransformMembers(t.GetType()))
        {
            json.WritePropertyName(m.Name);
            values.Write(SceneMembers.Get(m, t), SceneMembers.TypeOf(m), $"{t.Name}.transform.{m.Name}");
        }
        json.WriteEndObject();
    }
}
