using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;

namespace Hornbill.App.AR;

/// <summary>Binds the canvas on this object to the scene camera "Camera", each time the object is enabled.</summary>
public class FindCamera : Behaviour
{
    public const string CameraName = "Camera";

    public Camera? setWorldCamera;

    public override void OnEnable()
    {
        setWorldCamera = World.Find(CameraName)?.GetComponent<Camera>();
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = setWorldCamera;
    }
}
