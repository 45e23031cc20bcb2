using Hornbill.App;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.Serialization;

namespace Hornbill.Desktop.Scenes;

/// <summary>The scenes the program can open, in build order.</summary>
public static class DesktopScenes
{
    public const string Demo = "Demo";
    public const string DemoAr = "DemoAR";
    /// <summary>The demo scene with a screen capture at its third frame.</summary>
    public const string DemoCapture = "DemoCapture";

    /// <summary>
    /// The app's scenes from the scene folder in the streaming assets (their build list comes first, so the app
    /// opens its own first scene), then the desktop's demo scenes.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AppComponents.Register();
        string folder = SceneFolder.DefaultFolder(world);
        if (File.Exists(Path.Combine(folder, SceneFolder.BuildListFile))) SceneFolder.Register(world, folder);
        world.Scenes.Add(Demo, DemoScene.Build);
        world.Scenes.Add(DemoAr, DemoArScene.Build);
        world.Scenes.Add(DemoCapture, w =>
        {
            DemoScene.Build(w);
            new Hornbill.Engine.Core.SceneObject(w, "Capture").AddComponent<Scenes.DemoCapture>();
        });
    }
}
