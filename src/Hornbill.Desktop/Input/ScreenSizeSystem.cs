using Hornbill.Engine.Runtime;
using Raylib_cs;

namespace Hornbill.Desktop.Input;

/// <summary>Frame step 2: tells the engine the window's drawing size, which changes when the user resizes it.</summary>
public sealed class ScreenSizeSystem : IFrameSystem
{
    public void RunFrame(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0) return; // minimised
        if (world.Screen.Width != width || world.Screen.Height != height) world.Screen.SetSize(width, height);
    }
}
