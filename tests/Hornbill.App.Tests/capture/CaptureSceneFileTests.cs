/*
 * Checks that a capture screen survives being written to scene text and read back, with its
 * references and button binding intact. BuildScreen makes the screen in the test world,
 * SceneWriter and SceneReader carry it through text, and SceneBuilder makes the copy that the test
 * then drives. The screen reader and device doubles must be in the world before the button is
 * pressed, because the capture reads a frame and saves to the gallery.
 */
using Hornbill.App.Capture;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Events;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Serialization;
using Hornbill.Engine.UI;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Capture;

public sealed class CaptureSceneFileTests : AppTest
{
    [Fact]
    public void A_capture_screen_read_from_a_scene_file_captures_through_its_bound_button()
    {
        AppComponents.Register();
        T.World.SetService<IScreenReader>(new TestScreenReader { Frame = TestScreenReader.Make(4, 3, (x, y) => new Color(x / 4f, y / 3f, 1)) });
        T.World.Screen.SetSize(4, 3);
        var devices = TestDevices.Install(T.World);
        var original = BuildScreen();
        var written = SceneWriter.Write(original);
        original.SetActive(false); // the copy read back is what runs

        var copy = SceneBuilder.BuildSingle(T.World, SceneReader.Read(written, "capture.scene"));
        T.Step();
        // Press reaches CaptureNow only through the call restored from the file, and the step
        // after it runs the frame in which the capture is finished.
        copy.Transform.Find("CaptureButton")!.SceneObject.GetComponent<Button>()!.Press();
        T.Step();

        var capture = copy.GetComponent<CaptureNotUI>()!;
        Assert.Equal([copy.Transform.Find("CaptureButton")!.SceneObject, copy.Transform.Find("Hint")!.SceneObject], capture.ui);
        // Hint was inactive before the capture, so it must stay inactive while the button comes
        // back.
        Assert.Equal([true, false], capture.ui.Select(c => c!.ActiveSelf));
        Assert.True(copy.Transform.Find("CanvasCapture")!.SceneObject.ActiveSelf);
        Assert.Same(capture.screenshot, copy.Transform.Find("CanvasCapture/Preview")!.SceneObject.GetComponent<Image>()!.Sprite!.Texture);
        Assert.Single(devices.Gallery.Saved);
    }

    private SceneObject BuildScreen()
    {
        var root = T.Create("ARScreen");
        root.AddComponent<RectTransform>();
        var button = T.Create("CaptureButton", root);
        var hint = T.Create("Hint", root);
        hint.SetActive(false);
        var panel = T.Create("CanvasCapture", root);
        var preview = T.Create("Preview", panel);
        preview.AddComponent<RectTransform>();
        panel.SetActive(false);

        var capture = root.AddComponent<CaptureNotUI>();
        capture.ui = [button, hint];
        capture.image = preview.AddComponent<Image>();
        capture.capture = root.AddComponent<CaptureShared>();
        capture.canvasCapture = panel;
        button.AddComponent<RectTransform>();
        // The binding is a target and a method name, which can be written as data; a lambda could
        // not.
        button.AddComponent<Button>().OnClick.Persistent.Add(new PersistentCall(capture, nameof(CaptureNotUI.CaptureNow)));
        return root;
    }
}
