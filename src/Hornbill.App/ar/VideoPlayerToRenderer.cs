using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Video;

namespace Hornbill.App.AR;

/// <summary>
/// Paints one video on several surfaces: each frame while the player plays, every renderer's own material shows the
/// player's current frame. While it does not play the surfaces keep the last frame.
/// </summary>
public class VideoPlayerToRenderer : Behaviour
{
    public VideoPlayer? player;
    public Renderer?[] renderers = [];

    /// <summary>Each frame (step 7).</summary>
    public override void Update()
    {
        if (!player.IsPresent() || !player.IsPlaying || player.Texture is not { } frame) return;
        foreach (var renderer in renderers)
            if (renderer.IsPresent() && renderer.Material is { } material) material.MainTexture = frame;
    }
}
