using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The drawing area's size in pixels (set by the desktop program, or by tests).</summary>
    public Screen Screen => GetOrAddService(static _ => new Screen());

    /// <summary>Every camera and renderer, and the render list the desktop draws.</summary>
    public RenderRegistry Rendering => GetOrAddService(static _ => new RenderRegistry());

    /// <summary>The main camera; see <see cref="RenderRegistry.MainCamera"/>.</summary>
    public Camera? MainCamera
    {
        get => Rendering.MainCamera;
        set => Rendering.MainCamera = value;
    }
}
