using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Scenes;

namespace Hornbill.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopSettings settings;
        try
        {
            settings = DesktopSettings.Load(args);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"hornbill: {e.Message}");
            return 2;
        }

        using var host = DesktopHost.Create(settings);
        DesktopScenes.Register(host.World);
        try
        {
            host.OpenFirstScene();
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"hornbill: {e.Message}");
            return 2;
        }
        host.Run();
        return 0;
    }
}
