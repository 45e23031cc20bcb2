using System.Diagnostics;
using Hornbill.App.AR;
using Hornbill.Bench.Server;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Tests.Road;
using Hornbill.Engine.Core;
using Hornbill.Engine.Input;
using Hornbill.Engine.Web;
using Hornbill.Tracking;
using Hornbill.Tracking.Session;
using Hornbill.Tracking.Sources;

namespace Hornbill.Bench.Ar;

/// <summary>
/// The AR screen as a user sees it: the real program on the sample volumes, the virtual desk over the first page of
/// the first book with that page's content standing on it, and the tracker following the page. Its frames (engine
/// step, drawing, showing; allocations on the main thread, on the tracking thread and in the whole process) beside
/// a plain Raylib loop drawing the same picture in the same window (<see cref="PlainPicture"/>), in alternate rounds.
/// Arguments: [--msaa 4|0 (4)] [--frames N (240)] [--rounds N (3)].
/// </summary>
public static class ArBench
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int msaa = Option(args, "--msaa", 4);
        int frames = Option(args, "--frames", 240);
        int rounds = Option(args, "--rounds", 3);
        if (msaa is not (0 or 4)) { Console.Error.WriteLine("--msaa takes 4 or 0"); return 2; }

        Console.WriteLine("building the sample volumes with the content tool…");
        using var studio = new StudioOutput();
        string root = Path.Combine(Path.GetTempPath(), "hornbill-bench-ar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // the services in their own process, as a classroom reaches them: the process measured is the program alone
        // (the built-in server's housekeeping, a few hundred bytes a second, would otherwise count as the AR scene's)
        using var server = new ServerProcess(ServerProcess.FreePort(), Path.Combine(root, "server"),
            Path.Combine(studio.Streaming, BuiltInServer.PacksFolderName), null, Path.Combine(root, "server.log"));
        using (var http = new HttpClient()) server.StartAsync(http, TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        string services = server.BaseAddress.ToString().TrimEnd('/');
        var settings = new DesktopSettings
        {
            DataFolder = Path.Combine(root, "data"), StreamingFolder = studio.Streaming, CameraSource = "desk",
            WindowWidth = Width, WindowHeight = Height, Msaa = msaa, Fps = 1000,
            RegistrationService = services, ViewCounterService = services, ContentServer = services + "/packs",
        };
        try
        {
            using var app = RoadApp.Start(settings, Path.Combine(root, "shots"));
            string volume = PageWalk.Volumes(app)[0];
            OpenArScreen(app, volume);
            app.Key(KeyCode.Alpha1);
            app.Until(() => ContentOnPage(app) > 0, "the first page's content on its page", 30);
            // closer, so that only the first page is in view: a neighbour's content (a video) would be drawn by the
            // program alone, since the plain loop draws a still picture
            var desk = (VirtualDesk)app.World.FindFirst<ArSession>()!.Source!;
            for (int i = 0; i < 40 && desk.PageCount > 1 && desk.PageCorners(1) is { } c && c.Min(p => p.X) < desk.Intrinsics.Width; i++)
                desk.Apply(new DeskInput(Zoom: 0.25));
            app.Until(() => ContentOnPage(app) == 1, "only the first page's content in view", 30);
            // the content's own start (its animation, the bundle's textures) is behind us after a few seconds, and the
            // connection that counted the page's view is closed a little later (the HTTP client's housekeeping runs
            // until then: a sighting's cost, not a frame's)
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed < TimeSpan.FromSeconds(3) + WebRequests.IdleConnectionTimeout * 2) app.Frame();
            string shot = Path.Combine(Path.GetTempPath(), $"hornbill-bench-ar-msaa{msaa}.png");
            File.Copy(app.Frame("ar")!, shot, overwrite: true);

            using var picture = PlainPicture.Take(app.Host);
            var (textureRelease, meshRelease, releaseCollections) = FirstReleases();
            var session = app.World.FindFirst<ArSession>()!;
            var ours = new List<Figures>();
            var plain = new List<Figures>();
            for (int round = 0; round < rounds; round++)
            {
                ours.Add(Program(app, session, frames));
                // the camera image is uploaded as often as the program received new ones
                plain.Add(Plain(app.Host, picture, frames, ours[^1].CameraFramesPerFrame));
            }
            // one more round, sampled, says what the bytes are. The sampler is made only now: a listener of the
            // runtime's events is handed an event object for each event it is enabled for, whether it keeps it or not,
            // so while it exists it allocates on the threads it hears; the measured rounds above ran without it
            using var sampler = new AllocationSampler();
            sampler.Start();
            Program(app, session, frames);
            sampler.Stop();
            var o = Figures.Median(ours);
            var p = Figures.Median(plain);
            // the bytes of every measured round, not the median round's: a few bytes once must show wherever they fall
            var bytes = Figures.Bytes(ours);
            double ratio = o.Ms / p.Ms;

            GoalVerdict.Measures("the AR screen's frame in the real program (a page and its content on the virtual desk), against a plain Raylib loop drawing the same picture in the same window");
            var table = new Table("frame", "ms/frame", "camera image + 3D", "interface", "engine step", "showing", "ratio to plain loop");
            table.Add("plain Raylib loop, same picture (baseline)", p.Ms, p.CameraMs + p.MeshMs, p.InterfaceMs, "-", p.ShowMs, 1.0);
            table.Add("the program's AR screen", o.Ms, o.CameraMs, o.InterfaceMs, o.StepMs, o.ShowMs, ratio);
            table.Print();
            Console.WriteLine($"{Width}x{Height}, MSAA {(msaa > 0 ? "4x" : "off")}, median of {rounds} rounds of {frames} frames each, alternately; software GL (llvmpipe) under Xvfb");
            Console.WriteLine($"the picture: {volume} page 1, {picture.MeshCount} meshes, {picture.QuadCount} interface images, {picture.TextCount} lines of text in the program's faces and sizes; left out of the plain loop: {picture.Left}; the plain loop clears the window once, with Raylib's clear");
            Console.WriteLine($"{o.CameraFramesPerFrame:0.##} new camera images per frame; the parts are the time spent issuing them (the driver finishes some of it while the frame is shown)");
            Console.WriteLine($"allocated per frame over all {rounds * frames} measured frames: main thread {bytes.MainBytes:0.##} bytes, tracking thread {bytes.TrackingBytes:0.##} bytes per camera image, searches beside the tracking {bytes.SearchBytes:0.##} bytes, whole process {bytes.ProcessBytes:0.##} bytes " +
                              $"(every thread; the services run in a process of their own); full collections {o.FullCollectionsPerSecond:0.##} per second");
            Console.WriteLine($"made before measuring: a release of a GPU texture and of a GPU mesh ({textureRelease} and {meshRelease} bytes, {releaseCollections} collections). The first call of a native function binds it, " +
                              "and the runtime allocates its library's name then, once per function and process; the renderer's sweep of copies not drawn, every 600 frames, makes those calls in the middle of a scene (0 bytes here when an earlier sweep made them)");
            Console.WriteLine($"collections of any generation while the program's frames were measured: {ours.Sum(f => f.Collections)}");
            Console.WriteLine($"camera images made anew while the program's frames were measured: {o.ImagesMade}, tracker reports {o.ReportsMade} (the others were reused); searches for pages not followed: {o.Searches}");
            Console.WriteLine("what allocates (sampled about every 100 KB, in a round of its own after the measured ones, which ran with no event listener): on the main thread: " + string.Join(", ", sampler.Top(true, 6)));
            Console.WriteLine("  on the other threads: " + string.Join(", ", sampler.Top(false, 6)));
            Console.WriteLine($"screenshot of the program's frame: {shot}");
            new GoalVerdict()
                .Add("AR frame <= 1.15x a plain Raylib loop drawing the same", $"{ratio:0.##}x", ratio <= 1.15)
                .Add("0 bytes allocated per frame on the main thread", $"{bytes.MainBytes:0.##} bytes", bytes.MainBytes == 0)
                .Add("0 bytes allocated per camera image on the tracking thread", $"{bytes.TrackingBytes:0.##} bytes", bytes.TrackingBytes == 0)
                .Add("0 bytes allocated per frame in the whole process (every thread)", $"{bytes.ProcessBytes:0.##} bytes", bytes.ProcessBytes == 0)
                .Print();
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Figures(double Ms, double CameraMs, double MeshMs, double InterfaceMs, double StepMs, double ShowMs,
        double MainBytes, double TrackingBytes, double ProcessBytes, double FullCollectionsPerSecond, double CameraFramesPerFrame, int ImagesMade = 0, int ReportsMade = 0, long Searches = 0, double SearchBytes = 0,
        long TrackingFrames = 0, int Collections = 0)
    {
        public static Figures Median(List<Figures> all) => all.OrderBy(f => f.Ms).ElementAt(all.Count / 2);

        /// <summary>Bytes per frame (per camera image on the tracking thread) over all the rounds, which have the same number of frames.</summary>
        public static (double MainBytes, double TrackingBytes, double ProcessBytes, double SearchBytes) Bytes(List<Figures> all)
        {
            long images = all.Sum(f => f.TrackingFrames);
            return (all.Average(f => f.MainBytes), images > 0 ? all.Sum(f => f.TrackingBytes * f.TrackingFrames) / images : 0,
                all.Average(f => f.ProcessBytes), all.Average(f => f.SearchBytes));
        }
    }

    private static Figures Program(RoadApp app, ArSession session, int frames)
    {
        var host = app.Host;
        var renderer = host.Renderer;
        for (int i = 0; i < 30; i++) app.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long cameraFrame = app.World.Tracker.CameraFrame;
        long trackingBefore = session.Tracking?.AllocatedBytes ?? 0, trackingFramesBefore = session.Tracking?.Frames ?? 0;
        int madeBefore = session.Tracking?.Images.Made ?? 0, reportsBefore = session.Tracking?.Reports.Made ?? 0;
        long searchesBefore = session.Tracking?.Searches ?? 0, searchBytesBefore = session.Tracking?.SearchAllocatedBytes ?? 0;
        // the measuring's own clock (an object) is made before the bytes are counted
        var clock = new Stopwatch();
        // the process's count first and last: taking it precisely settles the threads' allocation buffers, which the
        // main thread's own count would otherwise see as a few bytes
        long processBefore = GC.GetTotalAllocatedBytes(precise: true);
        long mainBefore = GC.GetAllocatedBytesForCurrentThread();
        int fullBefore = GC.CollectionCount(2), anyBefore = GC.CollectionCount(0);
        double cameras = 0, ui = 0, step = 0, show = 0;
        clock.Start();
        double previous = 0;
        for (int i = 0; i < frames; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            host.Window.BeginFrame();
            long s = Stopwatch.GetTimestamp();
            app.World.Step((float)(now - previous));
            long e = Stopwatch.GetTimestamp();
            host.Window.EndFrame();
            previous = now;
            double drawing = renderer.LastCamerasSeconds + renderer.LastInterfaceSeconds;
            cameras += renderer.LastCamerasSeconds;
            ui += renderer.LastInterfaceSeconds;
            step += (e - s) / (double)Stopwatch.Frequency - drawing;
            show += Stopwatch.GetElapsedTime(e).TotalSeconds;
        }
        long mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        long processBytes = GC.GetTotalAllocatedBytes(precise: true) - processBefore;
        double seconds = clock.Elapsed.TotalSeconds;
        long trackingFrames = (session.Tracking?.Frames ?? 0) - trackingFramesBefore;
        long trackingBytes = (session.Tracking?.AllocatedBytes ?? 0) - trackingBefore;
        return new Figures(seconds * 1000 / frames, cameras * 1000 / frames, 0, ui * 1000 / frames, step * 1000 / frames, show * 1000 / frames,
            // exact quotients: a few bytes in a round must not round down to none
            (double)mainBytes / frames, trackingFrames > 0 ? (double)trackingBytes / trackingFrames : 0, (double)processBytes / frames,
            (GC.CollectionCount(2) - fullBefore) / seconds, (app.World.Tracker.CameraFrame - cameraFrame) / (double)frames,
            (session.Tracking?.Images.Made ?? 0) - madeBefore, (session.Tracking?.Reports.Made ?? 0) - reportsBefore, (session.Tracking?.Searches ?? 0) - searchesBefore,
            (double)((session.Tracking?.SearchAllocatedBytes ?? 0) - searchBytesBefore) / frames, trackingFrames, GC.CollectionCount(0) - anyBefore);
    }

    private static Figures Plain(DesktopHost host, PlainPicture picture, int frames, double uploadsPerFrame)
    {
        for (int i = 0; i < 30; i++) { host.Window.BeginFrame(); picture.Draw(true); host.Window.EndFrame(); }
        double cameras = 0, meshes = 0, ui = 0, show = 0, due = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            due += uploadsPerFrame;
            bool upload = due >= 1;
            if (upload) due -= 1;
            host.Window.BeginFrame();
            picture.Draw(upload);
            long e = Stopwatch.GetTimestamp();
            host.Window.EndFrame();
            cameras += picture.CameraSeconds;
            meshes += picture.MeshSeconds;
            ui += picture.InterfaceSeconds;
            show += Stopwatch.GetElapsedTime(e).TotalSeconds;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        return new Figures(seconds * 1000 / frames, cameras * 1000 / frames, meshes * 1000 / frames, ui * 1000 / frames, 0, show * 1000 / frames, 0, 0, 0, 0, uploadsPerFrame);
    }

    /// <summary>
    /// Releases a GPU texture and a GPU mesh made for it, so that Raylib's release functions are bound before the
    /// bytes are counted; the bytes each release allocated on this thread, and the collections meanwhile.
    /// </summary>
    private static (long Texture, long Mesh, int Collections) FirstReleases()
    {
        int collections = GC.CollectionCount(0);
        var image = Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        var mesh = Raylib_cs.Raylib.GenMeshCube(1, 1, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raylib_cs.Raylib.UnloadTexture(texture);
        long between = GC.GetAllocatedBytesForCurrentThread();
        Raylib_cs.Raylib.UnloadMesh(mesh);
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (between - before, after - between, GC.CollectionCount(0) - collections);
    }

    private static void OpenArScreen(RoadApp app, string subject)
    {
        app.Click($"Canvas/Volume_{subject}/BtnOpen");
        app.UntilScene("Pack_" + subject);
        if (app.World.Find("Canvas/BtnPlayAR") is null)
        {
            app.Click("Canvas/BtnDownload");
            app.Until(() => app.World.Find("Canvas/BtnPlayAR") is not null, $"the {subject} download to finish", 60);
        }
        app.Click("Canvas/BtnPlayAR");
        app.UntilScene("AR_" + subject);
        app.Until(() => app.World.FindFirst<ArSession>() is { IsRunning: true }, "the AR session to track", 30);
    }

    private static int ContentOnPage(RoadApp app) =>
        app.World.FindAll<ObjectManagerVDO>().Count(m => m.content.IsPresent() && m.content!.ActiveInHierarchy && m.onMarker.IsPresent() && m.content.Transform.Parent == m.onMarker);

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }
}
