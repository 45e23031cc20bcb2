/*
 * Wraps the GLSL program that MeshDrawer puts in its material, together with the uniforms Raylib
 * does not fill in itself. The constructor compiles the program and looks up those uniforms'
 * locations, which the setters then write to. SetLight supplies values shared by many draws, while
 * SetSurface is called before each mesh and uploads only when something changed. Both must run
 * before the draw they are meant for, since uniforms keep their last value.
 */
using System.Numerics;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// The mesh shader: texture times colour, lit by one directional light plus an ambient term, or unlit.
/// Texture coordinates arrive as the engine's (v from the bottom of the image) and are turned here.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp and matNormal are Raylib's default names, so DrawMesh binds them
    /// without any code here; renaming one would break that link. The normal is given w = 0 so that
    /// translation does not affect it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform int flipV;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec2 uv = vertexTexCoord * uvScale + uvOffset;
            // images are stored from their top row; render targets from their bottom row
            fragTexCoord = flipV == 1 ? vec2(uv.x, 1.0 - uv.y) : uv;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The light direction is negated because it points away from the light. With ambient 0.2 and
    /// light 0.8, a surface facing the light gets 1.0 and one facing away gets 0.2. Lighting leaves
    /// alpha alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 1)
            {
                float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
                texel.rgb *= ambientColor + lightColor * diffuse;
            }
            finalColor = texel;
        }
        """;

    private readonly int _uvScale, _uvOffset, _flipV, _lit, _lightDirection, _lightColor, _ambientColor;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The mesh shader did not compile; the OpenGL driver needs GLSL 3.30");
        _uvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        _uvOffset = Raylib.GetShaderLocation(Shader, "uvOffset");
        _flipV = Raylib.GetShaderLocation(Shader, "flipV");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>The light for the next draws; <paramref name="direction"/> is where the light travels, in Raylib space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // Normalized here because the fragment shader uses the direction as it comes; a zero
        // vector has no direction and would turn into NaN.
        Raylib.SetShaderValue(Shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool lit, Vector2 uvScale, Vector2 uvOffset, bool flipV)
    {
        // most surfaces share these values; each uniform call costs a driver round trip
        var surface = (lit, uvScale, uvOffset, flipV);
        // Skipping is valid only while this method is the sole writer of these four uniforms; a
        // write from elsewhere would leave the remembered values stale.
        if (_surface == surface) return;
        _surface = surface;
        Raylib.SetShaderValue(Shader, _lit, lit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _flipV, flipV ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Values last uploaded by SetSurface; null until the first call, so that call always uploads.
    /// </summary>
    private (bool, Vector2, Vector2, bool)? _surface;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
