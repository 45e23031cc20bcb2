using System.Reflection;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// Makes the objects of a <see cref="SceneData"/> in a world, on the main thread. The whole tree and its field
/// values exist before any creation hook runs (the build runs inside <see cref="World.BeginBuild"/>); if anything
/// fails, every object made so far is destroyed at once, without hooks for behaviours that were never awoken,
/// and a <see cref="SceneFileException"/> says what failed.
/// </summary>
public static class SceneBuilder
{
    /// <summary>
    /// Builds the file's root objects: under <paramref name="parent"/> with their stored local pose, or as roots at
    /// their stored pose. <paramref name="assets"/> finds assets by path (null: the file may reference none).
    /// Returns the roots made, in file order.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(World world, SceneData data, Transform? parent = null, Func<string, Asset?>? assets = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        var resolved = ResolveAssets(data, assets);
        var context = new BuildContext(path => resolved.GetValueOrDefault(path));
        var made = new List<SceneObject>();
        var components = new List<(ObjectData Owner, object Target, Component Made)>();
        using (world.BeginBuild())
        {
            string? where = null, field = null;
            try
            {
                foreach (var root in data.Roots)
                    MakeTree(world, root, parent, context, components, made, ref where);
                foreach (var (owner, entry, component) in components)
                {
                    where = owner.Path;
                    var values = entry is TransformData t ? t.Members : ((ComponentData)entry).Fields;
                    foreach (var value in values)
                    {
                        field = value.Name;
                        SceneMembers.Set(value.Member, component, value.Value.Build(context));
                    }
                    field = null;
                }
                for (int i = 0; i < made.Count; i++) ApplyActive(data.Roots[i], made[i]);
            }
            catch (Exception e)
            {
                foreach (var obj in made) world.DestroyImmediately(obj);
                if (e is SceneFileException) throw;
                var inner = e is TargetInvocationException { InnerException: { } x } ? x : e;
                throw new SceneFileException(data.File, where, field, $"building failed: {inner.GetType().Name}: {inner.Message}", inner);
            }
        }
        return made;
    }

    /// <summary>Builds a file with exactly one root object (a template) and returns that root.</summary>
    public static SceneObject BuildSingle(World world, SceneData data, Transform? parent = null, Func<string, Asset?>? assets = null)
    {
        if (data.Roots.Count != 1) throw new SceneFileException(data.File, null, null, $"a template holds one root object, this file has {data.Roots.Count}");
        return Build(world, data, parent, assets)[0];
    }

    private static Dictionary<string, Asset> ResolveAssets(SceneData data, Func<string, Asset?>? assets)
    {
        var resolved = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var node in data.AssetReferences)
        {
            if (!resolved.TryGetValue(node.Path, out var asset))
            {
                asset = assets?.Invoke(node.Path) ?? throw node.Error($"asset '{node.Path}' was not found");
                resolved[node.Path] = asset;
            }
            if (!node.Accepts(asset))
                throw node.Error($"asset '{node.Path}' is a {asset.GetType().Name}, expected a {node.Expected.Name}");
        }
        return resolved;
    }

    /// <summary>Makes one object and its subtree; a root goes into <paramref name="roots"/> at once, so a failure below it is taken back too.</summary>
    private static void MakeTree(World world, ObjectData entry, Transform? parent, BuildContext context,
        List<(ObjectData, object, Component)> components, List<SceneObject>? roots, ref string? where)
    {
        where = entry.Path;
        var obj = new SceneObject(world, entry.Name, parent) { Layer = entry.Layer };
        roots?.Add(obj);
        context.Add(entry, obj);
        var t = entry.Transform;
        var transform = t.Type == typeof(Transform) ? obj.Transform : (Transform)obj.AddComponent(t.Type);
        if (t.Members.Count > 0) components.Add((entry, t, transform));
        foreach (var c in entry.Components)
        {
            var component = obj.AddComponent(c.Type);
            if (component is Behaviour b) b.Enabled = c.Enabled;
            context.Add(c, component);
            components.Add((entry, c, component));
        }
        // the pose goes on after the components: a canvas lays itself out over the screen when it is added, which
        // would take the authored pose from a world-space canvas (screen canvases are laid out again each frame)
        transform.LocalPosition = t.Position;
        transform.LocalRotation = t.Rotation;
        transform.LocalScale = t.Scale;
        foreach (var child in entry.Children)
            MakeTree(world, child, obj.Transform, context, components, null, ref where);
    }

    private static void ApplyActive(ObjectData entry, SceneObject obj)
    {
        for (int i = 0; i < entry.Children.Count; i++) ApplyActive(entry.Children[i], obj.Transform.GetChild(i).SceneObject);
        obj.SetActive(entry.Active);
    }
}
