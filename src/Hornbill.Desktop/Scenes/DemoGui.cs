using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Desktop.Scenes;

/// <summary>Draws a GUI button in the demo scene's bottom left corner through the immediate-mode GUI.</summary>
public sealed class DemoGui : Behaviour
{
    public static readonly Rect ButtonRect = new(20, 640, 180, 56);

    /// <summary>How many times the button was clicked.</summary>
    public int Clicks;

    /// <summary>During the GUI pass of frame step 12.</summary>
    public override void OnGUI()
    {
        if (World.Gui.Button(ButtonRect, "GUI")) Clicks++;
    }
}
