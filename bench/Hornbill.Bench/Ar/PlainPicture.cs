/*
 * Copies one frame of the program into flat lists and replays it with direct Raylib calls, as the
 * baseline that ArBench times against. Take runs the constructor, which reads cameras, mesh
 * renderers and overlay canvases and works out matrices, rectangles, colours and text positions in
 * advance, so Draw only walks the lists. Draw goes view by view (clear, camera image, meshes),
 * then draws the interface over them, and leaves its timings in three public fields that the next
 * call overwrites. Meshes and their textures are borrowed from the program's renderer, so the
 * picture must be disposed while that renderer is still alive.
 */
using System.Diagnostics;
using System.Numerics;
using Hornbill.Desktop.Hosting;
using Hornbill.Desktop.Rendering;
using Hornbill.Desktop.Text;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.UI;
using Hornbill.Tracking;
using Raylib_cs;
using EngineImage = Hornbill.Engine.UI.Image;
using EngineText = Hornbill.Engine.UI.Text;

namespace Hornbill.Bench.Ar;

/// <summary>
/// What the program drew in one frame, taken from its world once, and drawn again with plain Raylib calls in the
/// same window: one clear, the camera image (uploaded anew as often as the program got new ones), each mesh with a
/// small shader of its own, lit or not as the program's, through the same camera, and each overlay image and text
/// as a textured rectangle or a Raylib font's lines (the program's faces, sizes and alignment). This is the least a
/// Raylib program drawing the same picture does each frame, with none of the engine's bookkeeping (scene hierarchy,
/// layout, shaping, events).
/// </summary>
internal sealed class PlainPicture : IDisposable
{
    /// <summary>
    /// Raylib finds the attributes and the uniforms mvp and matNormal by these names and fills them
    /// in DrawMesh, so renaming one leaves it unset. The v coordinate is flipped on the way: 0.25
    /// becomes 0.75.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Raylib fills texture0 and colDiffuse from the material's albedo map; lit is set by Draw. A
    /// lit surface gets 0.32 plus 0.8 times the cosine to a fixed light: a channel of 0.5 becomes
    /// 0.56 facing the light and 0.16 facing away. Alpha is left as it is.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            if (lit == 1) texel.rgb *= vec3(0.32) + vec3(0.8) * max(dot(normalize(fragNormal), normalize(vec3(0.3, 0.8, 0.5))), 0.0);
            finalColor = texel;
        }
        """;

    /// <summary>
    /// Mesh and Texture are handles to the program's own GPU copies, which Dispose must leave
    /// alone; Model is already converted to Raylib's matrix form.
    /// </summary>
    private readonly record struct MeshDraw(Raylib_cs.Mesh Mesh, Texture2D Texture, Color Color, Matrix4x4 Model, bool Blended, bool Lit);
    private readonly record struct QuadDraw(Texture2D Texture, Rectangle Source, Rectangle Area, Color Color);
    /// <summary>
    /// One line of text, not one text element: Font indexes _fonts, and At is the line's top left
    /// corner in window pixels.
    /// </summary>
    private readonly record struct TextDraw(int Font, string Line, Vector2 At, float Size, Color Color);

    /// <summary>
    /// What one camera contributes to the window. The list of views is in ascending camera depth,
    /// so later views are drawn over earlier ones.
    /// </summary>
    private sealed class View
    {
        public required Rectangle Viewport; // from the bottom left, as OpenGL's
        public required Matrix4x4 Projection, ViewMatrix;
        public required CameraClearFlags Clear;
        public required Color ClearColor;
        /// <summary>
        /// Both are set or both are null: Draw tests only the area and then takes the source for
        /// granted.
        /// </summary>
        public Rectangle? BackgroundSource, BackgroundArea;
        public readonly List<MeshDraw> Meshes = [];
    }

    private readonly List<View> _views = [];
    private readonly List<QuadDraw> _quads = [];
    private readonly List<TextDraw> _texts = [];
    /// <summary>
    /// A copy of the tracker's image as it was when the picture was taken. Each upload sends these
    /// same bytes again, so the picture stays still while the upload costs what a new image would.
    /// </summary>
    private readonly byte[] _cameraPixels;
    private readonly Texture2D _camera;
    private readonly Raylib_cs.Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly int _lit;
    private readonly List<Font> _fonts = [];
    private readonly int _width, _height;

    /// <summary>Parts of the last frame drawn, in seconds: camera image (upload and quad), meshes, interface.</summary>
    public double CameraSeconds, MeshSeconds, InterfaceSeconds;

    /// <summary>What the picture leaves out (world-space canvases, sprites), to be said beside the figures.</summary>
    public string Left { get; private set; } = "";

    /// <summary>
    /// Counts draws, not distinct meshes: a mesh seen by two cameras counts twice.
    /// </summary>
    public int MeshCount => _views.Sum(v => v.Meshes.Count);
    public int QuadCount => _quads.Count;
    public int TextCount => _texts.Count;

    private unsafe PlainPicture(DesktopHost host)
    {
        var world = host.World;
        _width = host.Window.Width;
        _height = host.Window.Height;
        var drawer = host.Renderer.Drawer;
        var background = world.Tracker.Background;
        _cameraPixels = (byte[])background.RawPixels.Clone();
        // Raylib reads the pixels through a raw pointer, so the array is pinned for the call. The
        // pixels go to the GPU there, and the image must not be unloaded, since its data is
        // managed memory.
        fixed (byte* pixels = _cameraPixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = background.Width, Height = background.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            _camera = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_camera, TextureFilter.Bilinear);
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        var material = _material;
        material.Shader = _shader;
        _material = material;

        int sprites = 0, worldElements = 0;
        // Cameras that render into a texture are left out, as they don't draw to the window.
        foreach (var camera in world.Rendering.AllCameras.Where(c => !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.TargetTexture.IsPresent()).OrderBy(c => c.Depth))
        {
            var rect = camera.PixelRect;
            var view = new View
            {
                Viewport = new Rectangle(rect.X, rect.Y, rect.Z, rect.W),
                Projection = Handedness.ToRaylib(Handedness.Projection(camera.ProjectionMatrix)),
                ViewMatrix = Handedness.ToRaylib(Handedness.View(camera.WorldToCameraMatrix)),
                Clear = camera.ClearFlags,
                ClearColor = MeshDrawer.ToRaylib(camera.BackgroundColor),
            };
            if (camera.GetComponent<ARCamera>() is { Enabled: true, HasBackground: true } ar)
            {
                var uv = ar.BackgroundUv;
                // The UV rectangle holds two corners, not a size. With (0, 0.125, 1, 0.875) on a
                // 640x480 image, the source is x 0, y 60, 640 wide and 360 high.
                view.BackgroundSource = new Rectangle(uv.X * background.Width, uv.Y * background.Height, (uv.Z - uv.X) * background.Width, (uv.W - uv.Y) * background.Height);
                // Camera rectangles count y from the bottom and Raylib's 2D drawing from the top.
                // In a window 720 high, a camera with y 0 and height 360 gets its area at 720 - 0
                // - 360 = 360, the lower half.
                view.BackgroundArea = new Rectangle(rect.X, _height - rect.Y - rect.W, rect.Z, rect.W);
            }
            foreach (var r in world.Rendering.AllRenderers)
            {
                if (!r.IsDrawable || !camera.SeesLayer(r.SceneObject.Layer)) continue;
                // Whatever is not a mesh renderer with a mesh is only counted for Left, once for
                // each camera that sees it.
                if (r is not MeshRenderer { Mesh: { } mesh } meshRenderer) { sprites++; continue; }
                if (!drawer.Meshes.TryGet(mesh, out var gpu)) continue;
                // A renderer without a material is drawn as opaque and lit.
                var surface = meshRenderer.SharedMaterial;
                var texture = drawer.Textures.Get(surface?.MainTexture).Texture;
                view.Meshes.Add(new MeshDraw(gpu, texture, MeshDrawer.ToRaylib(r.EffectiveColor),
                    Handedness.ToRaylib(Handedness.Model(r.Transform.LocalToWorldMatrix)), surface?.IsTransparent ?? false,
                    surface is null || surface.Shader is ShaderKind.Lit or ShaderKind.Transparent));
            }
            // opaque first, then the blended ones, as the program draws them
            view.Meshes.Sort((a, b) => a.Blended.CompareTo(b.Blended));
            _views.Add(view);
        }

        // texts in the program's faces at the program's sizes, lines placed as its alignment places them
        var faces = new List<(string Path, float LineHeightPerEm, HashSet<int> Codepoints)>();
        var texts = new List<(int Face, EngineText Text, Rectangle Area, Color Color, float Em)>();
        foreach (var list in world.UI.Canvases)
        {
            if (list.Canvas.RenderMode != RenderMode.ScreenSpaceOverlay)
            {
                worldElements += list.Elements.Length;
                continue;
            }
            foreach (var e in list.Elements)
            {
                if (!e.Visible || e.Color.A <= 0f) continue;
                var b = e.ScreenBounds;
                var area = new Rectangle(b.X, _height - b.YMax, b.Width, b.Height);
                var color = MeshDrawer.ToRaylib(e.Color);
                switch (e.Graphic)
                {
                    case EngineImage image:
                        var gpu = drawer.Textures.Get(image.Sprite?.Texture).Texture;
                        var source = image.Sprite is { } sprite
                            ? new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W)
                            : new Rectangle(0, 0, gpu.Width, gpu.Height);
                        _quads.Add(new QuadDraw(gpu, source, area, color));
                        break;
                    case RawImage raw:
                        var rawGpu = drawer.Textures.Get(raw.Texture).Texture;
                        _quads.Add(new QuadDraw(rawGpu, new Rectangle(0, 0, rawGpu.Width, rawGpu.Height), area, color));
                        break;
                    case EngineText text when !string.IsNullOrEmpty(text.Value) && text.FontSize > 0:
                        var face = host.Renderer.Fonts.For(text.Font, text.FontName, text.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic).Shaper.Faces[0];
                        // Texts share a font when their face files have the same path. An entry's
                        // position here is also its font's position in _fonts, so both lists must
                        // keep the same order.
                        int index = faces.FindIndex(f => f.Path == face.Path);
                        if (index < 0) { faces.Add((face.Path, face.Ascender + face.Descender, [' '])); index = faces.Count - 1; }
                        // Runes rather than chars, so that a character stored as a surrogate pair
                        // is asked for as one code point.
                        foreach (var rune in text.Value.EnumerateRunes()) faces[index].Codepoints.Add(rune.Value);
                        // Scales the font size from canvas units to window pixels: size 24 in a
                        // box 200 units wide that covers 300 pixels gives an em of 36. The lower
                        // bound of 1 avoids dividing by a zero width.
                        texts.Add((index, text, area, color, MathF.Round(text.FontSize * b.Width / Math.Max(1f, e.LocalRect.Width))));
                        break;
                }
            }
        }
        foreach (var (path, _, codepoints) in faces)
        {
            int[] glyphs = [.. codepoints];
            _fonts.Add(Raylib.LoadFontEx(path, 32, glyphs, glyphs.Length));
        }
        foreach (var (index, text, area, color, em) in texts)
        {
            // Raylib sizes a font by its line's height, the program by its em
            float size = em * faces[index].LineHeightPerEm, lineHeight = size * text.LineSpacing;
            string[] lines = text.Value.Split('\n');
            var (horizontal, vertical) = UiDrawing.Align(text.Alignment);
            // Two lines of 30 in an area 100 high start 20 below its top when centred and 40 below
            // when aligned to the bottom. Text taller than its area gives a negative offset and
            // starts above it.
            float top = area.Y + vertical switch
            {
                VerticalAlign.Top => 0,
                VerticalAlign.Middle => (area.Height - lineHeight * lines.Length) / 2,
                _ => area.Height - lineHeight * lines.Length,
            };
            for (int i = 0; i < lines.Length; i++)
            {
                // Each line is measured alone, so each is centred or right-aligned by its own
                // width. The size and the spacing of 0 must match those Draw passes to DrawTextEx.
                float width = Raylib.MeasureTextEx(_fonts[index], lines[i], size, 0f).X;
                float x = area.X + horizontal switch
                {
                    HorizontalAlign.Left => 0,
                    HorizontalAlign.Center => (area.Width - width) / 2,
                    _ => area.Width - width,
                };
                _texts.Add(new TextDraw(index, lines[i], new Vector2(x, top + i * lineHeight), size, color));
            }
        }
        var left = new List<string>();
        if (sprites > 0) left.Add($"{sprites} sprites");
        if (worldElements > 0) left.Add($"{worldElements} elements of canvases drawn in 3D");
        Left = left.Count == 0 ? "nothing" : string.Join(", ", left);
    }

    /// <summary>Takes the picture the program drew last (call after a frame of it).</summary>
    public static PlainPicture Take(DesktopHost host) => new(host);

    /// <summary>Draws the picture between the window's begin and end of a frame; <paramref name="newCameraImage"/> uploads the camera image first.</summary>
    public void Draw(bool newCameraImage)
    {
        long start = Stopwatch.GetTimestamp();
        // one clear: in the first camera's colour when that camera fills the window
        var first = _views.Count > 0 ? _views[0] : null;
        bool filled = first is { Clear: CameraClearFlags.SolidColor } && first.Viewport.X == 0 && first.Viewport.Y == 0
            && first.Viewport.Width >= _width && first.Viewport.Height >= _height;
        Raylib.ClearBackground(filled ? first!.ClearColor : Color.Black);
        long meshes = 0;
        foreach (var view in _views)
        {
            // Raylib queues 2D drawing and applies the state in force when the queue is flushed,
            // so it is emptied before the viewport and matrices change.
            Rlgl.DrawRenderBatchActive();
            var v = view.Viewport;
            // A solid colour still owed by this view is cleared inside a scissor rectangle, which
            // keeps the clear off the rest of the window. The first view is skipped when the clear
            // above already did its work.
            if (view.Clear == CameraClearFlags.SolidColor && !(filled && view == first))
            {
                Raylib.BeginScissorMode((int)v.X, (int)(_height - v.Y - v.Height), (int)v.Width, (int)v.Height);
                Raylib.ClearBackground(view.ClearColor);
                Raylib.EndScissorMode();
            }
            if (view.BackgroundArea is { } area)
            {
                if (newCameraImage) Raylib.UpdateTexture(_camera, _cameraPixels);
                Raylib.DrawTexturePro(_camera, view.BackgroundSource!.Value, area, Vector2.Zero, 0f, Color.White);
                // DrawMesh draws at once, while the camera quad waits in the queue; without this
                // flush the quad would be drawn after the meshes and with their matrices.
                Rlgl.DrawRenderBatchActive();
            }
            long m = Stopwatch.GetTimestamp();
            Rlgl.Viewport((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height);
            // DrawMesh builds mvp from Raylib's current projection and model-view matrices, so the
            // view's own are loaded there. The 2D projection is pushed first and popped after the
            // meshes, because the interface needs it.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view.Projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view.ViewMatrix);
            Rlgl.EnableDepthTest();
            bool blending = false;
            // No mesh has the value -1, so the first one always sets the uniform, which otherwise
            // keeps its value from the previous view or frame.
            int lit = -1;
            foreach (var mesh in view.Meshes)
            {
                // Blended meshes are still tested against depth but don't write it. The switch
                // happens once per view, which relies on the constructor having sorted the opaque
                // meshes first.
                if (mesh.Blended && !blending) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); blending = true; }
                if ((mesh.Lit ? 1 : 0) != lit) { lit = mesh.Lit ? 1 : 0; Raylib.SetShaderValue(_shader, _lit, lit, ShaderUniformDataType.Int); }
                SetAlbedo(mesh.Texture, mesh.Color);
                Raylib.DrawMesh(mesh.Mesh, _material, mesh.Model);
            }
            Rlgl.DrawRenderBatchActive();
            if (blending) Rlgl.EnableDepthMask();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.Viewport(0, 0, _width, _height);
            meshes += Stopwatch.GetTimestamp() - m;
        }
        long ui = Stopwatch.GetTimestamp();
        foreach (var quad in _quads) Raylib.DrawTexturePro(quad.Texture, quad.Source, quad.Area, Vector2.Zero, 0f, quad.Color);
        foreach (var text in _texts) Raylib.DrawTextEx(_fonts[text.Font], text.Line, text.At, text.Size, 0f, text.Color);
        // Flushes the queued interface, so that its drawing is counted in InterfaceSeconds and not
        // in the time the caller measures for showing the frame.
        Rlgl.DrawRenderBatchActive();
        long end = Stopwatch.GetTimestamp();
        MeshSeconds = meshes / (double)Stopwatch.Frequency;
        // Everything before the interface that was not mesh work, the clears included: with 5 ms
        // up to the interface and 3 ms of meshes, 2 ms remain.
        CameraSeconds = (ui - start - meshes) / (double)Stopwatch.Frequency;
        InterfaceSeconds = (end - ui) / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// Writes through the material's native map array, which is why a readonly field can change
    /// from mesh to mesh. DrawMesh reads the entry at once, so one material serves all meshes.
    /// </summary>
    private unsafe void SetAlbedo(Texture2D texture, Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }

    public unsafe void Dispose()
    {
        foreach (var font in _fonts) Raylib.UnloadFont(font);
        Raylib.UnloadTexture(_camera);
        Raylib.UnloadShader(_shader);
        // Only the map array is freed. UnloadMaterial would also unload the shader, already
        // released above, and the albedo texture last set, which belongs to the program.
        Raylib.MemFree(_material.Maps);
    }
}
