using System.Collections;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Routines;
using Hornbill.Engine.UI;

namespace Hornbill.App.Capture;

/// <summary>
/// The AR screen's capture: hides the screen's own controls for one frame, reads that frame, writes it as
/// "shared img.png" in the temporary cache, saves a gallery copy, previews it on the capture panel and brings the
/// controls back. The panel's buttons save again, share or hand the image over for editing. Keep this component
/// outside the hidden controls: hiding its own object would end the capture before the controls come back.
/// </summary>
public class CaptureNotUI : Behaviour
{
    public const string FileName = "shared img.png";

    /// <summary>The controls hidden during a capture (set by the scene).</summary>
    public SceneObject?[] ui = [];
    /// <summary>The last captured image; empty before the first capture.</summary>
    public Texture2D? screenshot;
    /// <summary>The preview on the capture panel (set by the scene).</summary>
    public Image? image;
    /// <summary>The component that saves and shares (set by the scene).</summary>
    public CaptureShared? capture;
    /// <summary>The capture panel, opened after each capture and closed by the scene (set by the scene).</summary>
    public SceneObject? canvasCapture;
    /// <summary>The last captured image (the same image as <see cref="screenshot"/>).</summary>
    public Texture2D? texture;
    /// <summary>Full path of the PNG file of the last capture.</summary>
    public string? fileImage;

    private StepRoutine? _running;

    /// <summary>Whether a capture is waiting for its frame.</summary>
    public bool IsCapturing => _running is { IsDone: false };

    /// <summary>The capture button: starts a capture, unless one is already waiting for its frame.</summary>
    public void CaptureNow()
    {
        // a second capture in the same frame would remember the controls as hidden and never show them again
        if (IsCapturing) return;
        _running = StartRoutine(TakeScreenshotAndSave());
    }

    /// <summary>The capture panel's save button: another gallery copy of the last capture.</summary>
    public void SaveImage()
    {
        if (capture.IsPresent()) capture.SaveImage(fileImage);
    }

    /// <summary>The capture panel's Instagram button: the system share sheet with the last capture.</summary>
    public void InstagramButton()
    {
        if (capture.IsPresent()) capture.SharedImageWithFilePath(screenshot);
    }

    /// <summary>The capture panel's edit button: hands the last capture over for editing.</summary>
    public void EditIamgeButton() => CaptureShared.SetEditTexture2D(screenshot);

    /// <summary>Not offered: does nothing.</summary>
    public void FacebookButton() { }

    /// <summary>Not offered: does nothing.</summary>
    public void TwitterButton() { }

    /// <summary>Not offered: does nothing.</summary>
    public void EmailButton() { }

    /// <summary>The capture routine; the controls come back whatever happens after they were hidden.</summary>
    public IEnumerator TakeScreenshotAndSave()
    {
        var controls = ui ?? [];
        var wasActive = HideControls(controls);
        try
        {
            yield return Wait.EndOfFrame;
            Capture();
        }
        finally
        {
            RestoreControls(controls, wasActive);
        }
    }

    private void Capture()
    {
        Texture2D shot;
        try
        {
            shot = new Texture2D(World.Screen.Width, World.Screen.Height, TextureFormat.RGB24) { Name = "Capture" };
            shot.ReadPixels(World, 0, 0, shot.Width, shot.Height, 0, 0);
        }
        catch (InvalidOperationException e)
        {
            World.Log.Error("Cannot capture the screen: " + e.Message);
            return;
        }

        string path = Path.Combine(World.Paths.TemporaryCachePath, FileName);
        if (!CaptureFile.TryWrite(path, shot.EncodeToPng(), out string? error))
        {
            // the previous capture, its file and its preview stay as they were
            World.Log.Error($"Cannot write the capture to {path}: {error}");
            shot.Destroy();
            return;
        }
        fileImage = path;
        if (capture.IsPresent()) capture.SaveImage(path);
        if (canvasCapture.IsPresent()) canvasCapture.SetActive(true);
        Show(shot);
    }

    private void Show(Texture2D shot)
    {
        var previous = screenshot;
        screenshot = texture = shot;
        if (image.IsPresent()) image.Sprite = new Sprite(shot);
        // each capture is a screen-sized image: the one it replaces goes unless it was handed over for editing
        if (previous is not null && previous != shot && previous != CaptureShared.editTexture) previous.Destroy();
    }

    private static bool[] HideControls(SceneObject?[] controls)
    {
        var wasActive = new bool[controls.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            if (!controls[i].IsPresent()) continue;
            wasActive[i] = controls[i]!.ActiveSelf;
            controls[i]!.SetActive(false);
        }
        return wasActive;
    }

    private static void RestoreControls(SceneObject?[] controls, bool[] wasActive)
    {
        for (int i = 0; i < controls.Length; i++)
            if (controls[i].IsPresent()) controls[i]!.SetActive(wasActive[i]);
    }
}
