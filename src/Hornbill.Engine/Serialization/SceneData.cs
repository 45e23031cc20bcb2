using System.Numerics;
using System.Reflection;

namespace Hornbill.Engine.Serialization;

/// <summary>
/// A scene or template file read and checked: every type resolved, every value converted and every reference
/// found. It holds no scene object, so it can be read on a worker thread and built any number of times on the
/// main thread (see <see cref="SceneBuilder"/>).
/// </summary>
public sealed class SceneData
{
    internal SceneData(string file, IReadOnlyList<ObjectData> roots, IReadOnlyList<AssetRefNode> assets)
    {
        File = file;
        Roots = roots;
        AssetReferences = assets;
    }

    /// <summary>The file it was read from (for messages).</summary>
    public string File { get; }

    internal IReadOnlyList<ObjectData> Roots { get; }

    internal IReadOnlyList<AssetRefNode> AssetReferences { get; }

    /// <summary>The names of the root objects, in file order.</summary>
    public IEnumerable<string> RootNames => Roots.Select(r => r.Name);

    /// <summary>The distinct asset paths the file refers to, in first-use order.</summary>
    public IReadOnlyList<string> AssetPaths => AssetReferences.Select(a => a.Path).Distinct(StringComparer.Ordinal).ToArray();
}

/// <summary>One object of a file: name, flags, transform, components and children.</summary>
internal sealed class ObjectData
{
    public required string Name { get; init; }
    public required string Path { get; init; }
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public TransformData Transform { get; set; } = new();
    public List<ComponentData> Components { get; } = [];
    public List<ObjectData> Children { get; } = [];
}

internal sealed class TransformData
{
    public Type Type { get; set; } = typeof(Core.Transform);
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<MemberValue> Members { get; } = [];
}

internal sealed class ComponentData
{
    public required Type Type { get; init; }
    public bool Enabled { get; set; } = true;
    public List<MemberValue> Fields { get; } = [];
}

/// <summary>A value for one field (or, on a transform kind, a settable property).</summary>
internal sealed record MemberValue(MemberInfo Member, ValueNode Value)
{
    public string Name => Member.Name;
}
