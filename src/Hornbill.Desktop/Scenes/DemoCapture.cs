using System.Collections;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Core;
using Hornbill.Engine.Routines;

namespace Hornbill.Desktop.Scenes;

/// <summary>
/// Captures the screen at the end of frame <see cref="Frame"/> the way the app's capture button does, and writes
/// it as <see cref="FileName"/> in the persistent data folder: a check that captures show what the user sees.
/// </summary>
public sealed class DemoCapture : Behaviour
{
    public const string FileName = "capture.png";

    /// <summary>The frame to capture (the world's frame count).</summary>
    public long Frame = 3;

    /// <summary>At the first start: waits for the end of the chosen frame, then captures.</summary>
    public override void Start() => StartRoutine(CaptureAtFrame());

    private IEnumerator CaptureAtFrame()
    {
        while (World.Time.FrameCount < Frame) yield return null;
        yield return WaitEndOfFrame.Instance;
        var shot = ScreenCapture.Capture(World, TextureFormat.RGBA32);
        File.WriteAllBytes(Path.Combine(World.Paths.PersistentDataPath, FileName), ImageCodec.EncodePng(shot));
    }
}
