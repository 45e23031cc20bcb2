/*
 * Follows a screen capture from button press to saved file, gallery copy and preview, and checks
 * what survives when a stage fails. CaptureNow hides the controls at once and the picture is taken
 * during the next step, so tests either step themselves or use TakeCapture. CaptureScreen supplies
 * the scene, the expected pixels and recording devices for gallery and share sheet. A successful
 * capture replaces the previous texture and file, while a failed one leaves both as they were.
 */
using Hornbill.App.Capture;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Logging;
using Hornbill.Testing;

namespace Hornbill.App.Tests.Capture;

public sealed class CaptureNotUITests : AppTest
{
    /// <summary>
    /// The two names differ only in the stamp, by 10,000,000; the first save in a test gets the
    /// first name and the next save the second.
    /// </summary>
    private const string FirstGalleryName = "Recall_132223104000000000.png";
    private const string SecondGalleryName = "Recall_132223104010000000.png";

    [Fact]
    public void A_capture_is_the_frame_drawn_without_the_controls_written_saved_and_previewed_and_the_controls_come_back()
    {
        var s = new CaptureScreen(T);

        s.Capture.CaptureNow();
        // Checked before the step, because the controls must already be gone when the frame is
        // drawn.
        Assert.All(s.Ui, c => Assert.False(c.ActiveSelf));
        T.Step();

        var shot = s.Capture.screenshot!;
        var withoutControls = CaptureScreen.RgbOf((x, y) => s.Expected(x, y, withControls: false));
        Assert.Equal((CaptureScreen.Width, CaptureScreen.Height, TextureFormat.RGB24), (shot.Width, shot.Height, shot.Format));
        Assert.Equal(withoutControls, shot.RawPixels);
        // The third control ends inactive, so the controls are not simply all switched on
        // afterwards.
        Assert.Equal([true, true, false], s.Ui.Select(c => c.ActiveSelf));

        Assert.Equal(s.CaptureFile, s.Capture.fileImage);
        // Decoding the file gives exactly the same pixels, so the saved format must be lossless.
        Assert.Equal(withoutControls, ImageCodec.Decode(File.ReadAllBytes(s.CaptureFile)).RawPixels);
        Assert.Equal([(s.CaptureFile, "Dodora", FirstGalleryName)], s.Devices.Gallery.Saved);
        Assert.Equal(File.ReadAllBytes(s.CaptureFile), File.ReadAllBytes(GalleryFile(s, FirstGalleryName)));
        Assert.Contains("Permission result: Granted", T.LogLines(LogLevel.Info));

        Assert.True(s.Panel.ActiveSelf);
        // The preview shares the screenshot's texture and makes no copy, so releasing the
        // screenshot would also empty the preview.
        Assert.Same(shot, s.Capture.texture);
        Assert.Same(shot, s.Capture.image!.Sprite!.Texture);
        Assert.Equal(new System.Numerics.Vector4(0, 0, CaptureScreen.Width, CaptureScreen.Height), s.Capture.image.Sprite.Rect);
    }

    [Fact]
    public void Two_captures_leave_the_second_in_the_capture_file_and_two_gallery_copies()
    {
        var s = new CaptureScreen(T);
        // Hiding the model for the first capture makes the two pictures differ; with equal ones a
        // stale file would go unnoticed.
        s.Model.SetActive(false);
        s.TakeCapture();
        var first = s.Capture.screenshot!;
        byte[] firstFile = File.ReadAllBytes(s.CaptureFile);

        s.Model.SetActive(true);
        s.TakeCapture();

        var second = s.Capture.screenshot!;
        Assert.Equal(CaptureScreen.RgbOf((x, y) => s.Expected(x, y, withControls: false)), second.RawPixels);
        Assert.Equal(second.RawPixels, ImageCodec.Decode(File.ReadAllBytes(s.CaptureFile)).RawPixels);
        // One file remains after two captures, so the second replaced the first and no partial
        // file was left behind.
        Assert.Equal([s.CaptureFile], Directory.GetFiles(T.World.Paths.TemporaryCachePath));
        Assert.Equal([FirstGalleryName, SecondGalleryName], s.Devices.Gallery.Saved.Select(g => g.FileName));
        // The gallery holds real copies: overwriting the capture file does not alter the earlier
        // one.
        Assert.Equal(firstFile, File.ReadAllBytes(GalleryFile(s, FirstGalleryName)));
        Assert.Equal(File.ReadAllBytes(s.CaptureFile), File.ReadAllBytes(GalleryFile(s, SecondGalleryName)));
        Assert.True(first.IsDestroyed, "the replaced capture is released");
    }

    [Fact]
    public void The_save_button_adds_a_copy_of_the_same_capture_under_a_new_time_stamp()
    {
        var s = new CaptureScreen(T);
        // Saving before any capture is answered with a warning and does not reach the gallery.
        s.Capture.SaveImage();
        Assert.Empty(s.Devices.Gallery.Saved);
        Assert.Contains("There is no capture to save yet", T.LogLines(LogLevel.Warning));

        s.TakeCapture();
        s.Capture.SaveImage();

        Assert.Equal([(s.CaptureFile, "Dodora", FirstGalleryName), (s.CaptureFile, "Dodora", SecondGalleryName)], s.Devices.Gallery.Saved);
        // Both entries come from one capture, so their bytes match and only the names differ.
        Assert.Equal(File.ReadAllBytes(GalleryFile(s, FirstGalleryName)), File.ReadAllBytes(GalleryFile(s, SecondGalleryName)));
    }

    [Fact]
    public void Sharing_before_a_capture_is_refused_by_the_share_sheet_and_afterwards_shares_the_capture()
    {
        var s = new CaptureScreen(T);
        s.Capture.InstagramButton();
        // The refusal is counted by the share sheet itself, which means the button passes the
        // request on even without a capture.
        Assert.Equal(1, s.Devices.ShareSheet.Refused);
        Assert.Empty(s.Devices.ShareSheet.Shared);

        s.TakeCapture();
        s.Capture.InstagramButton();

        Assert.Equal([s.Capture.screenshot!], s.Devices.ShareSheet.Shared);
    }

    [Fact]
    public void The_edit_button_hands_over_the_capture_with_a_sprite_covering_it_and_keeps_it_past_the_next_capture()
    {
        var s = new CaptureScreen(T);
        s.Capture.EditIamgeButton();
        Assert.Null(CaptureShared.editTexture);
        Assert.Null(CaptureShared.editSprite);

        s.TakeCapture();
        var edited = s.Capture.screenshot!;
        s.Capture.EditIamgeButton();
        s.TakeCapture();

        // A replaced capture is normally destroyed, but handing it to the editor exempts it.
        // Without that, the editor would be left with a dead texture after the next capture.
        Assert.Same(edited, CaptureShared.editTexture);
        Assert.False(edited.IsDestroyed);
        Assert.Equal(new System.Numerics.Vector4(0, 0, edited.Width, edited.Height), CaptureShared.editSprite!.Rect);
    }

    [Fact]
    public void A_failed_file_write_logs_an_error_brings_the_controls_back_and_keeps_the_previous_capture()
    {
        var s = new CaptureScreen(T);
        s.TakeCapture();
        var first = s.Capture.screenshot;
        byte[] firstFile = File.ReadAllBytes(s.CaptureFile);
        // The first capture opened the panel, so it is closed here to show that the failed one
        // does not open it again.
        s.Panel.SetActive(false);
        Directory.CreateDirectory(s.CaptureFile + ".part"); // the new file cannot be written beside the old one

        s.TakeCapture();

        Assert.Contains(T.LogLines(LogLevel.Error), l => l.StartsWith($"Cannot write the capture to {s.CaptureFile}: "));
        Assert.Equal([true, true, false], s.Ui.Select(c => c.ActiveSelf));
        // File, texture, preview and gallery count all still belong to the first capture, so a
        // failed write costs only the new picture.
        Assert.Equal(firstFile, File.ReadAllBytes(s.CaptureFile));
        Assert.Same(first, s.Capture.screenshot);
        Assert.Same(first, s.Capture.image!.Sprite!.Texture);
        Assert.Single(s.Devices.Gallery.Saved);
        Assert.False(s.Panel.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_cannot_be_read_logs_an_error_and_brings_the_controls_back()
    {
        var s = new CaptureScreen(T);
        // With this reader the screen read fails, which is earlier than the write failure above:
        // no texture and no file come into being.
        T.World.SetService<IScreenReader>(new TestScreenReader());

        s.TakeCapture();

        Assert.Contains(T.LogLines(LogLevel.Error), l => l.StartsWith("Cannot capture the screen: "));
        Assert.Equal([true, true, false], s.Ui.Select(c => c.ActiveSelf));
        Assert.Null(s.Capture.screenshot);
        Assert.False(File.Exists(s.CaptureFile));
        Assert.Empty(s.Devices.Gallery.Saved);
    }

    [Fact]
    public void A_second_press_before_the_frame_is_taken_is_ignored_and_the_controls_still_come_back()
    {
        var s = new CaptureScreen(T);

        s.Capture.CaptureNow();
        // By now the controls are hidden. A second press that noted their state again would record
        // them as off, and they would then stay off.
        s.Capture.CaptureNow();
        T.Step();

        Assert.Equal([true, true, false], s.Ui.Select(c => c.ActiveSelf));
        Assert.Single(s.Devices.Gallery.Saved);
        Assert.False(s.Capture.IsCapturing);
    }

    /// <summary>
    /// Copies lie in an album folder below the gallery's own, which must be set before this is
    /// called.
    /// </summary>
    private static string GalleryFile(CaptureScreen s, string name) => Path.Combine(s.Devices.Gallery.Folder!, "Dodora", name);
}
