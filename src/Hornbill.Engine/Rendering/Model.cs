using System.Numerics;
using Hornbill.Engine.Animation;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Physics;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Rendering;

/// <summary>One mesh drawn with one material, a part of a <see cref="ModelNode"/>.</summary>
public sealed record ModelPart(Mesh Mesh, Material Material);

/// <summary>A node of an imported model: a named local pose, the parts drawn there, and child nodes.</summary>
public sealed record ModelNode(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, IReadOnlyList<ModelPart> Parts, IReadOnlyList<ModelNode> Children);

/// <summary>
/// An imported 3D model (glTF): a tree of nodes with meshes and materials, and its animations as clips whose
/// paths start below the model's root object. <see cref="Instantiate"/> makes scene objects from it; the
/// meshes, materials and textures are shared by every copy.
/// </summary>
public sealed class Model : Asset
{
    public Model(string name, IReadOnlyList<ModelNode> roots, IReadOnlyList<AnimationClip> clips)
    {
        Name = name ?? "";
        Roots = roots ?? throw new ArgumentNullException(nameof(roots));
        Clips = clips ?? [];
        Controller = Clips.Count > 0 ? AnimatorController.FromClips(Name, Clips) : null;
    }

    public IReadOnlyList<ModelNode> Roots { get; }
    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>A controller with one state per clip (the first plays by default), or null for a still model.</summary>
    public AnimatorController? Controller { get; }

    public IEnumerable<Mesh> Meshes => AllNodes().SelectMany(n => n.Parts).Select(p => p.Mesh).Distinct();
    public IEnumerable<Material> Materials => AllNodes().SelectMany(n => n.Parts).Select(p => p.Material).Distinct();

    public IEnumerable<ModelNode> AllNodes()
    {
        var stack = new Stack<ModelNode>(Roots.Reverse());
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    /// <summary>
    /// Makes the node tree under <paramref name="parent"/> (or under a new root named after the model when null).
    /// A node with one part carries its mesh itself; with several, each part is a child "Name_partN".
    /// With <paramref name="addColliders"/> every part gets a <see cref="MeshCollider"/>. Returns the object the
    /// nodes were put under, the root that <see cref="Clips"/>' paths start from.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null, bool addColliders = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        using (world.BeginBuild())
        {
            var root = parent?.SceneObject ?? new SceneObject(world, Name);
            foreach (var node in Roots) Make(world, node, root.Transform, addColliders);
            return root;
        }
    }

    private static void Make(World world, ModelNode node, Transform parent, bool addColliders)
    {
        var obj = new SceneObject(world, node.Name, parent) { Layer = parent.SceneObject.Layer };
        obj.Transform.LocalPosition = node.Position;
        obj.Transform.LocalRotation = node.Rotation;
        obj.Transform.LocalScale = node.Scale;
        if (node.Parts.Count == 1) AddPart(obj, node.Parts[0], addColliders);
        else
            for (int i = 0; i < node.Parts.Count; i++)
                AddPart(new SceneObject(world, $"{node.Name}_part{i}", obj.Transform) { Layer = obj.Layer }, node.Parts[i], addColliders);
        foreach (var child in node.Children) Make(world, child, obj.Transform, addColliders);
    }

    private static void AddPart(SceneObject obj, ModelPart part, bool addCollider)
    {
        obj.AddComponent<MeshFilter>().Mesh = part.Mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = part.Material;
        if (addCollider) obj.AddComponent<MeshCollider>();
    }
}
