using System.Numerics;
using Hornbill.App.AR;
using Hornbill.Engine.Core;
using Hornbill.Engine.UI;

namespace Hornbill.App.Lessons;

/// <summary>
/// On the root of a page's content that has screen panels (a lesson's activity and intro, a model's choice panel or
/// gesture bar): its screen canvases are drawn only while its page is the one nearest the middle of the screen among
/// the pages whose contents are on show, or while it is the content locked on the screen. Two pages in view then never
/// stack their panels on top of each other, and the page the student looks at gets the clicks. A content that steps
/// aside keeps running, undrawn and unhit; canvases standing in the content's own space stay on its page.
/// </summary>
public class LessonOverlay : Behaviour
{
    private Canvas[] canvases = [];
    private bool drawn = true;
    // the pages looked through every frame, kept between frames
    private readonly List<ObjectManagerVDO> _pages = [];

    /// <summary>At creation: the canvases of this content.</summary>
    public override void Awake() => canvases = [.. GetComponentsInChildren<Canvas>(includeInactive: true).Where(c => c.RenderMode != RenderMode.WorldSpace)];

    /// <summary>Hidden with its content: drawn again when it next shows, until the next choice.</summary>
    public override void OnDisable() => Draw(true);

    /// <summary>After each frame's updates (content shown, lost or locked during the frame is settled by then).</summary>
    public override void LateUpdate() => Draw(IsInFront());

    private bool IsInFront()
    {
        if (SystemLock.lockNow && SystemLock.tempLock.IsPresent()) return ReferenceEquals(SystemLock.tempLock, SceneObject);
        var camera = SystemLock.systemLock?.mainCam;
        if (!camera.IsPresent()) return true;
        var middle = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
        float mine = Distance(camera, middle, Transform.Position);
        World.FindAll(_pages);
        foreach (var page in _pages)
        {
            var content = page.content;
            if (!content.IsPresent() || ReferenceEquals(content, SceneObject) || !content.ActiveInHierarchy) continue;
            if (Distance(camera, middle, content.Transform.Position) < mine) return false;
        }
        return true;
    }

    private static float Distance(Engine.Rendering.Camera camera, Vector2 middle, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z <= 0 ? float.MaxValue : Vector2.DistanceSquared(new Vector2(p.X, p.Y), middle);
    }

    private void Draw(bool shown)
    {
        if (drawn == shown) return;
        drawn = shown;
        foreach (var canvas in canvases)
            if (canvas.IsPresent()) canvas.Enabled = shown;
    }
}
