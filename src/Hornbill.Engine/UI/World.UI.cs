using Hornbill.Engine.UI;

namespace Hornbill.Engine.Runtime;

public sealed partial class World
{
    /// <summary>The canvases and their layout for hit-testing and drawing; the first use installs the UI layout at frame step 12.</summary>
    public UiSystem UI => GetService<UiSystem>() ?? InstallUi();

    private UiSystem InstallUi()
    {
        var ui = new UiSystem(this);
        AddSystem(FramePhase.Render, ui);
        _ = EventSystem; // canvases are useless without pointer events
        return ui;
    }
}
