using Hornbill.Engine.Assets;
using Hornbill.Engine.Mathematics;

namespace Hornbill.Engine.Rendering;

/// <summary>How the desktop's renderer shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Diffuse lighting from the scene's light, texture times colour.</summary>
    Lit,
    /// <summary>Texture times colour, no lighting.</summary>
    Unlit,
    /// <summary>Like <see cref="Lit"/>, blended by alpha and drawn after opaque objects.</summary>
    Transparent,
    /// <summary>Like <see cref="Unlit"/>, blended by alpha and drawn after opaque objects (sprites, overlays).</summary>
    UnlitTransparent,
}

/// <summary>
/// A surface description shared by every renderer that uses it: colour, main texture and shader kind.
/// A renderer's <see cref="Renderer.Material"/> makes an own copy on first use so that changes stay local.
/// </summary>
public sealed class Material : Asset
{
    public Material() { }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Shader = source.Shader;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
    }

    public Color Color { get; set; } = Color.White;
    /// <summary>The image multiplied by <see cref="Color"/>; for a render texture use its <see cref="RenderTexture.Texture"/>.</summary>
    public Texture2D? MainTexture { get; set; }
    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 MainTextureOffset { get; set; }

    /// <summary>Drawn after opaque materials, blended by alpha.</summary>
    public bool IsTransparent => Shader is ShaderKind.Transparent or ShaderKind.UnlitTransparent;
}
