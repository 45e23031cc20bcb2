using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Serialization;

namespace Hornbill.Engine.Bundles;

/// <summary>
/// A template loaded from a bundle: one object tree as data, with the assets it references. Each
/// <see cref="Instantiate"/> makes a fresh copy whose references point inside that copy; the template stays
/// usable after its bundle is unloaded.
/// </summary>
public sealed class ContentTemplate : Asset
{
    private readonly IReadOnlyDictionary<string, Asset> _assets;

    internal ContentTemplate(string name, SceneData data, IReadOnlyDictionary<string, Asset> assets)
    {
        Name = name;
        Data = data;
        _assets = assets;
    }

    public SceneData Data { get; }

    /// <summary>The name of the template's root object.</summary>
    public string RootName => Data.RootNames.First();

    /// <summary>
    /// Makes the template's objects, main thread only: under <paramref name="parent"/> with the stored local pose,
    /// or as a root at the stored pose. Creation hooks run once the whole copy exists. Throws
    /// <see cref="SceneFileException"/> (and leaves nothing behind) if a component refuses its values.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsDestroyed) throw new InvalidOperationException($"Template '{Name}' was destroyed with its bundle");
        return SceneBuilder.BuildSingle(world, Data, parent, path => _assets.GetValueOrDefault(path));
    }
}
