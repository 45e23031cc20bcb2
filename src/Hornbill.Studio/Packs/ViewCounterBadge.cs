using System.Numerics;
using Hornbill.App.Services;
using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Studio.Scenes;
using Hornbill.Studio.Volumes;

namespace Hornbill.Studio.Packs;

/// <summary>
/// A page's view counter, inside its content so it shows with the content: a badge on the AR screen beside the like
/// button that counts one view per sighting and shows the total, or a plain notice while the counter service
/// cannot be reached.
/// </summary>
public static class ViewCounterBadge
{
    /// <summary>Where the badge sits on the 1280 × 720 reference: left of the like button, at the bottom right.</summary>
    public static readonly Vector2 At = new(-250, 200), Size = new(150, 56);

    public static GetServiceCount Add(World world, SceneObject root, PageSource page)
    {
        var ui = new UiKit(world);
        var canvas = ui.Canvas("ViewCounterCanvas", sortingOrder: 2);
        canvas.Transform.SetParent(root.Transform, keepWorldPose: false);
        var badge = ui.Rect(canvas, "ViewCounter", new(1, 0), At, Size);
        ui.Panel(badge, Palette.Shade).RaycastTarget = false;
        ui.Label(badge, "Caption", "views · ยอดชม", 14, Palette.PrimaryText, new(0.5f, 1), new(0, -11), new(Size.X - 8, 18));
        // the counter lives on the canvas: the badge, hidden while another page has the like button, would end its request
        var count = canvas.AddComponent<GetServiceCount>();
        count.makerID = page.Name;
        count.viewer = ui.Label(badge, "Count", "", Palette.Body, Palette.PrimaryText, new(0.5f, 0), new(0, 19), new(Size.X - 8, 32), style: FontStyle.Bold);
        var shown = canvas.AddComponent<ViewCountOnShow>();
        shown.service = count;
        shown.ar_id = page.ArId;
        shown.display = badge;
        var offline = ui.Rect(badge, "Offline", new(0.5f, 0.5f), Vector2.Zero, Size);
        ui.Panel(offline, Palette.Danger).RaycastTarget = false;
        ui.Label(offline, "Text", "Views unavailable\nดูยอดชมไม่ได้", 13, Palette.PrimaryText, new(0.5f, 0.5f), Vector2.Zero, Size - new Vector2(8, 6), style: FontStyle.Bold);
        offline.SetActive(false);
        shown.offline = offline;
        return count;
    }
}
