/*
 * Checks that FindCamera looks its camera up again when its object is re-enabled, instead of
 * keeping the one it bound first.
 */
using Hornbill.App.AR;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;

namespace Hornbill.App.Tests.AR;

public sealed class FindCameraTests : AppTest
{
    [Fact]
    public void Each_enable_binds_the_canvas_to_the_camera_named_camera()
    {
        var first = T.Add<Camera>("Camera");
        var ui = T.Create("Labels");
        ui.AddComponent<RectTransform>();
        var canvas = ui.AddComponent<Canvas>();
        var find = ui.AddComponent<FindCamera>();
        Assert.Same(first, canvas.WorldCamera);

        ui.SetActive(false);
        // Both cameras share one name, so the first is deactivated to leave the second as the only
        // active match.
        first.SceneObject.SetActive(false);
        var second = T.Add<Camera>("Camera");
        ui.SetActive(true);

        Assert.Same(second, canvas.WorldCamera);
        Assert.Same(second, find.setWorldCamera);
    }
}
