using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.Engine.EventSystem;

/// <summary>What the pointer hit: a UI graphic, or a 3D object's collider seen through a camera.</summary>
public readonly record struct RaycastResult
{
    /// <summary>The object hit; none when nothing is under the pointer.</summary>
    public SceneObject? SceneObject { get; init; }

    /// <summary>The graphic hit, for UI hits.</summary>
    public Graphic? Graphic { get; init; }

    /// <summary>The collider (or other component) hit, for 3D hits.</summary>
    public Component? Collider { get; init; }

    /// <summary>The screen point that was tested.</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>The hit point in the world (for 3D hits; the screen point for overlay UI).</summary>
    public Vector3 WorldPosition { get; init; }

    /// <summary>Distance of the hit point from the camera's position (0 for overlay UI).</summary>
    public float Distance { get; init; }

    /// <summary>Whether anything was hit.</summary>
    public bool IsValid => SceneObject is not null;
}

/// <summary>
/// Finds 3D objects under a screen point (a camera with physics); the event system asks these when no UI
/// element is hit, and takes the nearest hit.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>The nearest object under <paramref name="screenPoint"/>, if any.</summary>
    bool Raycast(Vector2 screenPoint, out RaycastResult hit);
}
