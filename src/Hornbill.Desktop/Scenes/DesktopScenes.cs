using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Scenes;

/// <summary>The scenes the program can open, in build order.</summary>
public static class DesktopScenes
{
    public const string Demo = "Demo";
    public const string DemoAr = "DemoAR";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Add(Demo, DemoScene.Build);
        world.Scenes.Add(DemoAr, DemoArScene.Build);
    }
}
