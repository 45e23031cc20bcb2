using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;

namespace Hornbill.Engine.Video;

/// <summary>
/// Shows a video player's current frame on a renderer (a screen in a 3D content): after each frame's updates
/// it puts the player's frame texture into the renderer's own material.
/// </summary>
public sealed class VideoSurface : Behaviour
{
    public VideoPlayer? Player;
    public Renderer? Target;

    /// <summary>After updates and animators (frame step 11): the frame decoded this frame is the one shown.</summary>
    public override void LateUpdate()
    {
        if (!Player.IsPresent() || !Target.IsPresent() || Player.Texture is not { } frame) return;
        var material = Target.Material;
        if (material is not null && !ReferenceEquals(material.MainTexture, frame)) material.MainTexture = frame;
    }
}
