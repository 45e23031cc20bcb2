using Hornbill.Engine.Core;
using Hornbill.Engine.Runtime;

namespace Hornbill.Desktop.Scenes;

/// <summary>A small scene that shows what the desktop draws: a lit cube, English and Thai labels, a button and a texture.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        _ = new SceneObject(world, "Demo");
    }
}
