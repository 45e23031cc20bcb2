using Hornbill.Engine.Rendering;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>Copies a finished render target into its render texture's CPU image, rows from the top.</summary>
public static class TargetReadback
{
    public static unsafe void CopyInto(RenderTexture2D gpu, RenderTexture target)
    {
        var image = target.Texture;
        if (image.Width != target.Width || image.Height != target.Height || image.Format != Hornbill.Engine.Assets.TextureFormat.RGBA32) return;
        void* pixels = Rlgl.ReadTexturePixels(gpu.Texture.Id, gpu.Texture.Width, gpu.Texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null) return;
        try
        {
            int row = target.Width * 4;
            var source = new ReadOnlySpan<byte>(pixels, row * target.Height);
            var destination = image.RawPixels.AsSpan();
            // the target's rows start at the bottom
            for (int y = 0; y < target.Height; y++)
                source.Slice((target.Height - 1 - y) * row, row).CopyTo(destination.Slice(y * row, row));
            image.MarkChanged();
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
