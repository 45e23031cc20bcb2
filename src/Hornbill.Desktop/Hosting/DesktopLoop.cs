using System.Diagnostics;
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Window;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Hosting;

/// <summary>The main loop: real time drives the engine's frame, the window shows it.</summary>
public static class DesktopLoop
{
    /// <summary>
    /// Runs frames until the window is closed, the app quits, <paramref name="stop"/> says so (a stop signal) or
    /// <see cref="DesktopSettings.Frames"/> frames ran.
    /// The stopping frame is drawn like any other, so a screenshot of it is what the user saw last. Frames that would
    /// look like the one on screen rest (see <see cref="FrameRenderer.MayRest"/>): the window keeps its picture.
    /// Returns the number of frames run.
    /// </summary>
    public static long Run(World world, RaylibWindow window, FrameRenderer renderer, DesktopSettings settings, Func<bool>? stop = null)
    {
        var clock = Stopwatch.StartNew();
        double previous = clock.Elapsed.TotalSeconds - 1.0 / settings.Fps; // the first frame takes one frame's time
        long frames = 0;
        renderer.MayRest = true;
        while (true)
        {
            frames++;
            bool last = window.CloseRequested || world.QuitRequested || frames >= settings.Frames || stop?.Invoke() == true;

            double now = clock.Elapsed.TotalSeconds;   // real time since the previous frame;
            float delta = (float)(now - previous);     // the engine clamps long stalls
            previous = now;

            window.BeginFrame();
            world.Step(delta);                          // the engine's frame, in the engine's order
            if (last && settings.Screenshot is { } path)
            {
                renderer.DrawNow();
                window.SaveScreenshot(path);
            }
            if (renderer.Drawn) window.EndFrame();      // show it, read input events, keep the frame rate
            else window.Rest();                         // the picture stays; read input events, keep the frame rate

            if (last) return frames;
        }
    }
}
