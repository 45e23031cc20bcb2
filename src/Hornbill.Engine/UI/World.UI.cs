using Hornbill.Engine.UI;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>
    /// The canvases and their layout for hit-testing and drawing. The first use installs the UI steps: screen
    /// canvases are sized to the screen right after input is read (step 2) and laid out for drawing at step 12.
    /// </summary>
    public UiSystem UI => GetService<UiSystem>() ?? InstallUi();

    private UiSystem InstallUi()
    {
        _ = Input;
        var ui = new UiSystem(this);
        // screen canvases take the screen size read at step 2, before first-start hooks measure them
        AddSystem(FramePhase.Input, new CanvasScreenLayout(ui));
        AddSystem(FramePhase.Render, ui);
        _ = EventSystem; // canvases are useless without pointer events
        return ui;
    }
}
