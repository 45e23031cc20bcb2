using Hornbill.Engine.Assets;
using Hornbill.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Hornbill.Engine.Assets.Texture2D;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Hornbill.Desktop.Rendering;

/// <summary>A texture ready to draw with, and whether its rows start at the bottom (a render target).</summary>
public readonly record struct GpuTexture(RaylibTexture Texture, bool BottomUp);

/// <summary>
/// Engine textures on the GPU, uploaded again when their version changes, and the GPU targets of render
/// textures. A render texture's CPU image stands for its target wherever a texture is expected, so drawing it
/// needs no copy. Main thread only.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, (long Version, RaylibTexture Texture, long Used)> _textures = new(ReferenceEqualityComparer.Instance);
    private long _use, _swept;

    public int Count => _textures.Count;
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, RenderTexture> _targetImages = new(ReferenceEqualityComparer.Instance);
    private RaylibTexture _white;

    /// <summary>A 1×1 white texture, for untextured surfaces.</summary>
    public RaylibTexture White
    {
        get
        {
            if (_white.Id != 0) return _white;
            var image = Raylib.GenImageColor(1, 1, Color.White);
            _white = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            return _white;
        }
    }

    public GpuTexture Get(EngineTexture? texture)
    {
        if (texture is null || texture.IsDestroyed) return new GpuTexture(White, false);
        if (_targetImages.TryGetValue(texture, out var target)) return new GpuTexture(Target(target).Texture, true);
        _use++;
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            _textures[texture] = entry with { Used = _use };
            return new GpuTexture(entry.Texture, false);
        }
        var uploaded = Upload(texture, entry.Texture);
        _textures[texture] = (texture.Version, uploaded, _use);
        return new GpuTexture(uploaded, false);
    }

    /// <summary>The GPU target of a render texture, made on first use.</summary>
    public RenderTexture2D Target(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target)) return target;
        target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _targets[texture] = target;
        _targetImages[texture.Texture] = texture;
        return target;
    }

    private static unsafe RaylibTexture Upload(EngineTexture texture, RaylibTexture previous)
    {
        var format = texture.Format == TextureFormat.RGBA32 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8;
        // same size and format: update in place, which is what a playing video does every frame
        if (previous.Id != 0 && previous.Width == texture.Width && previous.Height == texture.Height && previous.Format == format)
        {
            fixed (byte* pixels = texture.RawPixels) Raylib.UpdateTexture(previous, pixels);
            return previous;
        }
        if (previous.Id != 0) Raylib.UnloadTexture(previous);
        RaylibTexture uploaded;
        fixed (byte* pixels = texture.RawPixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(uploaded, TextureWrap.Repeat);
        return uploaded;
    }

    /// <summary>
    /// Releases the GPU copies of destroyed textures, of textures not drawn since the previous sweep, and of
    /// destroyed render textures.
    /// </summary>
    public void Sweep()
    {
        // removed while enumerated (allowed for a dictionary): no list of the gone, which the first sweep that
        // releases something would allocate in the middle of a steady scene
        foreach (var (texture, entry) in _textures)
            if (texture.IsDestroyed || entry.Used <= _swept) { Raylib.UnloadTexture(entry.Texture); _textures.Remove(texture); }
        _swept = _use;
        foreach (var (texture, target) in _targets)
            if (texture.IsDestroyed) { Raylib.UnloadRenderTexture(target); _targets.Remove(texture); _targetImages.Remove(texture.Texture); }
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) Raylib.UnloadTexture(entry.Texture);
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _textures.Clear();
        _targets.Clear();
        _targetImages.Clear();
    }
}
