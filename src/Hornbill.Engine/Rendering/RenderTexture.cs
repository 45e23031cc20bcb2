using Hornbill.Engine.Assets;

namespace Hornbill.Engine.Rendering;

/// <summary>
/// An image a camera draws into instead of the screen (see <see cref="Camera.TargetTexture"/>). The desktop's
/// renderer owns the GPU side; <see cref="Texture"/> is the CPU image that stands for it wherever a texture is
/// expected (a material's main texture, a raw image), and the renderer copies each finished frame into it.
/// </summary>
public sealed class RenderTexture : Asset
{
    /// <summary>The most pixels a render texture may have (8192 × 8192).</summary>
    public const long MaxPixels = 8192L * 8192L;

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be positive and at most 8192x8192");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"Depth buffer of {depthBits} bits; use 0, 16, 24 or 32");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Texture = new Texture2D(width, height) { Name = "RenderTexture" };
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer (0 = none).</summary>
    public int DepthBits { get; }

    /// <summary>The colour image of the last frame drawn into this texture (written by the desktop's renderer).</summary>
    public Texture2D Texture { get; }

    public override void Destroy()
    {
        Texture.Destroy();
        base.Destroy();
    }
}
