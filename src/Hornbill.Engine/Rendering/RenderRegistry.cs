using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// Every camera and renderer of a world, and the main camera. Components join when they are added and leave
/// when destroyed; whether they draw is decided when a render list is built.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private Camera? _explicitMain;

    public IReadOnlyList<Camera> AllCameras => _cameras;
    public IReadOnlyList<Renderer> AllRenderers => _renderers;

    /// <summary>
    /// The camera that app code treats as "the" camera: the one set explicitly while it is present, active and
    /// enabled; otherwise the first active, enabled camera marked <see cref="Camera.IsMain"/>; otherwise none.
    /// Setting it to null returns to the marked cameras.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (_explicitMain is not null && _explicitMain.IsPresent() && IsLive(_explicitMain)) return _explicitMain;
            foreach (var c in _cameras)
                if (c.IsMain && IsLive(c)) return c;
            return null;
        }
        set => _explicitMain = value;
    }

    /// <summary>Active, enabled cameras in drawing order: those with a target texture first, each group by ascending depth.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>();
        foreach (var c in _cameras)
            if (IsLive(c)) list.Add(c);
        // stable: equal depths keep creation order
        return [.. list.OrderBy(c => c.TargetTexture.IsPresent() ? 0 : 1).ThenBy(c => c.Depth)];
    }

    /// <summary>Active, enabled renderers that <paramref name="camera"/> draws (its culling mask holds their layer), in creation order.</summary>
    public List<Renderer> VisibleTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var list = new List<Renderer>();
        foreach (var r in _renderers)
            if (r.IsDrawable && camera.SeesLayer(r.SceneObject.Layer)) list.Add(r);
        return list;
    }

    /// <summary>The frame's render list: cameras in drawing order, each with the renderers it draws.</summary>
    public RenderList BuildRenderList()
    {
        var views = new List<CameraView>();
        foreach (var camera in CamerasInDrawOrder()) views.Add(new CameraView(camera, VisibleTo(camera)));
        return new RenderList(views);
    }

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera)
    {
        _cameras.Remove(camera);
        if (ReferenceEquals(_explicitMain, camera)) _explicitMain = null;
    }

    internal void Add(Renderer renderer) => _renderers.Add(renderer);
    internal void Remove(Renderer renderer) => _renderers.Remove(renderer);

    private static bool IsLive(Camera c) => !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;
}

/// <summary>What the desktop draws in one frame: camera views in order.</summary>
public sealed record RenderList(IReadOnlyList<CameraView> Views);

/// <summary>One camera and the renderers it draws, in order.</summary>
public sealed record CameraView(Camera Camera, IReadOnlyList<Renderer> Renderers);
