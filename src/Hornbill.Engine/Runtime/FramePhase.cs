namespace Hornbill.Engine.Runtime;

/// <summary>The points of the frame where subsystems (input, tracking, UI events, physics, animation, rendering) run.</summary>
public enum FramePhase
{
    /// <summary>Step 2: read touches, pointer, keys and typed text.</summary>
    Input,
    /// <summary>Step 3: deliver tracking status changes and poses from the tracker's threads.</summary>
    Tracking,
    /// <summary>Step 5: the UI event system (pointer down/up/click, drag, drop).</summary>
    Events,
    /// <summary>Step 6: trigger enter/exit from collider overlaps.</summary>
    Triggers,
    /// <summary>Step 10: animators advance, write poses and fire animation events.</summary>
    Animation,
    /// <summary>Step 12, first half: cameras by depth (target textures first), then canvases.</summary>
    Render,
    /// <summary>Step 12, second half: after the GUI hooks ran, the recorded GUI is drawn and the frame finished.</summary>
    PostGui,
}

/// <summary>A subsystem that runs once per frame at its <see cref="FramePhase"/>, in the order systems were added.</summary>
public interface IFrameSystem
{
    void RunFrame(World world);
}
