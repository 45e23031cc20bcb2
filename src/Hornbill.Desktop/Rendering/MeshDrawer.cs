using System.Numerics;
using Hornbill.Engine.Assets;
using Hornbill.Engine.Rendering;
using Raylib_cs;
using EngineColor = Hornbill.Engine.Mathematics.Color;
using Texture2D = Hornbill.Engine.Assets.Texture2D;

namespace Hornbill.Desktop.Rendering;

/// <summary>Draws one mesh or sprite with the lit shader, in whatever camera is set up. Main thread only.</summary>
public sealed class MeshDrawer : IDisposable
{
    private readonly Raylib_cs.Material _material;
    private readonly Hornbill.Engine.Rendering.Mesh _quad = PrimitiveMeshes.Quad();

    public MeshDrawer()
    {
        Shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        var material = _material;
        material.Shader = Shader.Shader;
        _material = material;
    }

    public LitShader Shader { get; }
    public GpuMeshes Meshes { get; } = new();
    public GpuTextures Textures { get; } = new();

    /// <summary>Draws an engine mesh at an engine object-to-world matrix.</summary>
    public void Draw(Hornbill.Engine.Rendering.Mesh mesh, Matrix4x4 localToWorld, Texture2D? texture, EngineColor color,
        bool lit, Vector2 uvScale, Vector2 uvOffset)
    {
        if (!Meshes.TryGet(mesh, out var gpu)) return;
        var image = Textures.Get(texture);
        Shader.SetSurface(lit, uvScale, uvOffset, flipV: !image.BottomUp);
        Submit(gpu, image.Texture, color, Handedness.Model(localToWorld));
    }

    /// <summary>Draws a sprite in its object's XY plane around the sprite's pivot, facing −Z.</summary>
    public void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, EngineColor color, bool flipX, bool flipY)
    {
        var size = sprite.Size / sprite.PixelsPerUnit;
        var local = Matrix4x4.CreateScale(size.X, size.Y, 1f)
            * Matrix4x4.CreateTranslation(new Vector3((new Vector2(0.5f) - sprite.Pivot) * size, 0f));
        var (scale, offset) = SpriteUv(sprite, flipX, flipY);
        Draw(_quad, local * localToWorld, sprite.Texture, color, lit: false, scale, offset);
    }

    /// <summary>The part of the texture a sprite covers, as a scale and offset of the quad's 0..1 coordinates (v from the bottom).</summary>
    public static (Vector2 Scale, Vector2 Offset) SpriteUv(Sprite sprite, bool flipX, bool flipY)
    {
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var r = sprite.Rect;
        var scale = new Vector2(r.Z / w, r.W / h);
        var offset = new Vector2(r.X / w, 1f - (r.Y + r.W) / h);
        if (flipX) { offset.X += scale.X; scale.X = -scale.X; }
        if (flipY) { offset.Y += scale.Y; scale.Y = -scale.Y; }
        return (scale, offset);
    }

    private unsafe void Submit(Raylib_cs.Mesh gpu, Raylib_cs.Texture2D texture, EngineColor color, Matrix4x4 model)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        Raylib.DrawMesh(gpu, _material, Handedness.ToRaylib(model));
    }

    public static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Releases GPU copies of what was destroyed or not drawn since the last sweep.</summary>
    public void Sweep()
    {
        Meshes.Sweep();
        Textures.Sweep();
    }

    public unsafe void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        Shader.Dispose();
        // the material's maps belong to it; its shader and textures are released above
        Raylib.MemFree(_material.Maps);
    }
}
