using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;

namespace Hornbill.App.AR;

/// <summary>
/// Which page's content the reader looks at: the locked content while one is locked, otherwise, of the contents
/// shown on their pages (two with a book's facing pages in view), the one whose page is nearest the centre of the
/// AR camera's view. A lost page keeps the pose of its last sighting, so within the frame that loses a spread its
/// pages still compare where they were last seen.
/// </summary>
public static class ContentOnShow
{
    /// <summary>The page whose content is looked at, or none when no content is on show.</summary>
    public static ObjectManagerVDO? Current(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (SystemLock.isLock) return SystemLock.objManager.IsPresent() ? SystemLock.objManager : null;
        return NearestOnPage(world);
    }

    /// <summary>
    /// Of the pages whose content is shown on them, the one nearest the centre of the AR camera's view, or none.
    /// <paramref name="preferred"/>, when shown, wins a tie (as when no camera can tell the pages apart).
    /// </summary>
    public static ObjectManagerVDO? NearestOnPage(World world, ObjectManagerVDO? preferred = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = SystemLock.systemLock is { } controls && controls.arCam.IsPresent() ? controls.arCam : world.MainCamera;
        float Distance(ObjectManagerVDO page) => camera.IsPresent() ? FromCentre(camera, page.onMarker!.Position) : 0f;

        ObjectManagerVDO? nearest = null;
        float best = float.MaxValue;
        if (preferred.IsPresent() && OnItsPage(preferred))
        {
            nearest = preferred;
            best = Distance(preferred);
        }
        // asked every frame: the pages are gathered into a list kept between calls
        var pages = _pages ??= [];
        world.FindAll(pages);
        foreach (var page in pages)
        {
            if (page == nearest || !OnItsPage(page)) continue;
            float distance = Distance(page);
            if (distance >= best) continue;
            best = distance;
            nearest = page;
        }
        return nearest;
    }

    [ThreadStatic] private static List<ObjectManagerVDO>? _pages;

    private static bool OnItsPage(ObjectManagerVDO page) =>
        page.content.IsPresent() && page.content.ActiveInHierarchy && page.onMarker.IsPresent() && page.content.Transform.Parent == page.onMarker;

    // in the view's own proportions, so that left and right count as much as up and down; behind the camera is farthest
    private static float FromCentre(Camera camera, Vector3 world)
    {
        var v = camera.WorldToViewportPoint(world);
        if (v.Z <= 0) return float.MaxValue / 2;
        return new Vector2((v.X - 0.5f) * camera.Aspect, v.Y - 0.5f).Length();
    }
}
