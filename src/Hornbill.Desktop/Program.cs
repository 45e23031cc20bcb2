using Hornbill.Desktop.Cameras;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Scenes;

namespace Hornbill.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // --list-cameras, --use-camera N and calibrate run instead of the window
            if (CameraCommands.TryRun(args, Console.Out, Console.IsInputRedirected ? null : Console.In) is { } done) return done;
            var settings = DesktopSettings.Load(args);      // hornbill.json, HORNBILL_ variables, command line
            using var host = DesktopHost.Create(settings);  // window, renderer, input, audio, video, plug-ins, services
            DesktopScenes.Register(host.World);             // the app's scenes, then the demo scenes
            host.OpenFirstScene();
            host.Run();                                     // until closed, quit, or --frames frames
            return 0;
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"hornbill: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // no display, no font, an unwritable data folder: say what is missing instead of a stack trace
            Console.Error.WriteLine($"hornbill: cannot start: {e.Message}");
            return 1;
        }
    }
}
