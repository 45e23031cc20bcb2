/*
 * Runs the whole path from camera to image target. The service reads a source and tracks on its
 * own thread, then hands results to the world's tracker; they reach targets and the background
 * image only when the main thread steps the world. StepUntilReal therefore drives each wait, with
 * a limit in real time.
 */
using Hornbill.Testing;
using Hornbill.Tracking.Service;
using Hornbill.Tracking.Sources;
using Hornbill.Tracking.Synthetic;
using OpenCvSharp;

namespace Hornbill.Tracking.Tests.Service;

public sealed class TrackingServiceTests(SmallPages pages) : IClassFixture<SmallPages>
{
    [Fact]
    public void A_page_in_front_of_the_camera_reaches_its_image_target_on_the_main_thread()
    {
        using var t = new TestWorld();
        var target = t.Add<ImageTarget>("page2");
        var other = t.Add<ImageTarget>("page1");
        var seen = new List<(TrackingStatusChange Change, int Thread)>();
        target.RegisterOnStatusChanged(c => seen.Add((c, Environment.CurrentManagedThreadId)));
        // Thread ids are positive, so the -1 makes the thread check below fail if page1, which is
        // not in view, reports any change.
        other.RegisterOnStatusChanged(c => seen.Add((c, -1)));
        using var view = SyntheticView.Render(pages.Images[1], 1, new ViewSetup { Scale = 0.8, TiltDegrees = 20 }, SmallPages.Camera);
        // The service gets models with cloned images, as the fixture's own are shared by the tests
        // of this class.
        var models = pages.Models.Select(m => new Hornbill.Tracking.Detection.TargetModel(m.Name, m.WidthMetres, m.Image.Clone(), m.Points, m.Descriptors, m.TrackPoints)).ToList();

        var errors = new List<string>();
        // Errors may be reported from the tracking thread, hence the lock. Leaving the block
        // disposes the service before the list is read.
        using (new TrackingService(t.World.Tracker, new StillImageSource(view.Image, framesPerSecond: 60), models, onError: e => { lock (errors) errors.Add(e); }).Start())
        {
            Assert.True(t.World.Tracker.SetFocusMode(FocusMode.ContinuousAuto));
            t.StepUntilReal(() => target.Status == TrackingStatus.Tracked, TimeSpan.FromSeconds(10), what: "page2 tracked");
        }
        Assert.Empty(errors);
        // With the service gone no camera is left to take the request, so the same call that
        // succeeded above now fails.
        Assert.False(t.World.Tracker.SetFocusMode(FocusMode.ContinuousAuto));

        Assert.Equal(new TrackingStatusChange(TrackingStatus.NoPose, TrackingStatus.Detected), seen[0].Change);
        Assert.All(seen, s => Assert.Equal(Environment.CurrentManagedThreadId, s.Thread));
        Assert.Equal((320, 240), (t.World.Tracker.Background.Width, t.World.Tracker.Background.Height));
        Assert.InRange(target.Transform.Position.Z, 0.2f, 0.6f);
    }

    [Fact]
    public void A_camera_mounted_mirrored_and_sideways_finds_its_page_once_the_mount_is_undone()
    {
        using var t = new TestWorld();
        var target = t.Add<ImageTarget>("page2");
        using var view = SyntheticView.Render(pages.Images[1], 1, new ViewSetup { Scale = 0.8, OffsetX = 0.15 }, SmallPages.Camera);
        // what the camera gives: the view turned back a quarter and mirrored, as a camera fixed sideways over a mirror would
        using var turnedBack = new Mat();
        Cv2.Rotate(view.Image, turnedBack, RotateFlags.Rotate90Counterclockwise);
        // Undoing this takes the steps in reverse: mirror first, then a quarter turn clockwise.
        // The given image is 240 by 320, so the 320 by 240 checked below shows that the turn was
        // applied to picture and intrinsics alike.
        using var given = turnedBack.Flip(FlipMode.Y);
        var models = pages.Models.Select(m => new Hornbill.Tracking.Detection.TargetModel(m.Name, m.WidthMetres, m.Image.Clone(), m.Points, m.Descriptors, m.TrackPoints)).ToList();
        var camera = new MountedSource(new StillImageSource(given, framesPerSecond: 60), new CameraMount(Mirror: true, Turn: 90));

        using (new TrackingService(t.World.Tracker, camera, models).Start())
            t.StepUntilReal(() => target.Status == TrackingStatus.Tracked, TimeSpan.FromSeconds(10), what: "page2 tracked");

        Assert.Equal((320, 240), (t.World.Tracker.Background.Width, t.World.Tracker.Background.Height));
        Assert.Equal((320, 240), (t.World.Tracker.Intrinsics.Width, t.World.Tracker.Intrinsics.Height));
        // OffsetX put the page right of the middle; a mirroring left in place would give a
        // negative X.
        Assert.True(target.Transform.Position.X > 0.01f, $"the page lies right of the middle, as in the view: {target.Transform.Position}");
    }

    [Fact]
    public void Camera_frames_are_written_into_two_images_in_turn_and_never_into_the_one_shown()
    {
        using var t = new TestWorld();
        t.Add<ImageTarget>("page1");
        var models = pages.Models.Select(m => new Hornbill.Tracking.Detection.TargetModel(m.Name, m.WidthMetres, m.Image.Clone(), m.Points, m.Descriptors, m.TrackPoints)).ToList();
        var source = new SteppedSource();
        using var service = new TrackingService(t.World.Tracker, source, models).Start();
        var background = t.World.Tracker.Background;

        source.Show(1);
        // CameraFrame counts from 0 while the grey values start at 1, so frame k - 1 is filled
        // with the value k.
        t.StepUntilReal(() => t.World.Tracker.CameraFrame == 0, TimeSpan.FromSeconds(10), what: "the first frame shown");
        for (int k = 2; k <= 12; k++)
        {
            source.Show(k);
            // the next frame is written and handed over while the main thread still shows the last one
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // The loop sleeps without stepping the world, so the new frame is finished but not yet
            // shown. For k = 2 the background must still hold 1, and turns to 2 only after the
            // step.
            while (service.Frames < k) { Assert.True(wait.Elapsed < TimeSpan.FromSeconds(10), "the tracking thread handed over no frame"); Thread.Sleep(1); }
            Assert.Equal(k - 1, background.RawPixels[0]);
            t.StepUntilReal(() => t.World.Tracker.CameraFrame == k - 1, TimeSpan.FromSeconds(10), what: $"frame {k} shown");
            Assert.Equal(k, background.RawPixels[0]);
        }
        // Twelve frames went through just two images, so they are reused and not made anew for
        // each frame.
        Assert.Equal(2, service.Images.Made);
    }

    /// <summary>A camera that gives one frame, all of one grey value, each time the test asks for it.</summary>
    private sealed class SteppedSource : ICameraSource
    {
        /// <summary>
        /// Counts the frames asked for but not yet read; it starts at zero, so Read has nothing to
        /// give before the first Show.
        /// </summary>
        private readonly SemaphoreSlim _next = new(0);
        private volatile int _value;

        public string Description => "stepped camera";
        public CameraIntrinsics Intrinsics { get; } = CameraIntrinsics.FromFieldOfView(64, 48);

        public void Show(int value)
        {
            // The value is set before the release, so the reader it wakes sees it. Only one value
            // is held: a frame must be read before the next Show, or its grey is lost.
            _value = value;
            _next.Release();
        }

        public bool Read(Mat bgr)
        {
            // Giving up after 50 ms hands control back to the reading thread when no frame is
            // asked for, instead of blocking it for good.
            if (!_next.Wait(50)) return false;
            bgr.Create(48, 64, MatType.CV_8UC3);
            bgr.SetTo(new Scalar(_value, _value, _value));
            return true;
        }

        public bool SetFocusMode(FocusMode mode) => true;
        public void Dispose() => _next.Dispose();
    }
}
