using Hornbill.Engine.Core;

namespace Hornbill.Engine.Assets;

/// <summary>Loaded data that scene objects use (a texture, a clip, a mesh). Destroying an asset releases it.</summary>
public abstract class Asset : IEngineObject
{
    public string Name { get; set; } = "";
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the asset; renderers drop their copies on their next frame.</summary>
    public virtual void Destroy() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
