using System.Numerics;
using Hornbill.Engine.Core;
using Hornbill.Engine.Rendering;
using Hornbill.Tracking;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Draws the world through each live camera: cameras with a target texture first, then by depth. Each camera
/// clears its own rectangle as its clear flags say, then draws the renderers on layers its culling mask holds:
/// opaque meshes first, then transparent meshes and sprites from far to near. Lists are kept between frames, so
/// a steady frame allocates nothing.
/// </summary>
public sealed class CameraPass(MeshDrawer drawer)
{
    /// <summary>Where the default light travels (engine space): down, away from the viewer and to the left.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f));
    public static readonly Vector3 LightColor = new(0.8f, 0.8f, 0.8f);
    public static readonly Vector3 AmbientColor = new(0.32f, 0.32f, 0.34f);

    private readonly List<Camera> _cameras = [];
    private readonly List<(Renderer Renderer, float Key)> _blended = [];
    private static readonly Comparison<Camera> CameraOrder = CompareCameras;
    private static readonly Comparison<(Renderer Renderer, float Key)> FarFirst = (a, b) => b.Key.CompareTo(a.Key);

    public MeshDrawer Drawer { get; } = drawer;

    public void Draw(RenderRegistry registry, int screenWidth, int screenHeight)
    {
        CollectCameras(registry);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var target = camera.TargetTexture;
            if (target is not null && target.IsPresent())
            {
                var gpu = Drawer.Textures.Target(target);
                Raylib.BeginTextureMode(gpu);
                DrawCamera(camera, registry, target.Width, target.Height);
                Raylib.EndTextureMode();
                TargetReadback.CopyInto(gpu, target);
            }
            else
            {
                DrawCamera(camera, registry, screenWidth, screenHeight);
            }
        }
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private void CollectCameras(RenderRegistry registry)
    {
        _cameras.Clear();
        var all = registry.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) _cameras.Add(c);
        }
        // insertion sort: stable (equal depths keep creation order) and allocation-free
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && CameraOrder(_cameras[j], c) > 0) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }

    private static int CompareCameras(Camera a, Camera b)
    {
        int ta = a.TargetTexture.IsPresent() ? 0 : 1, tb = b.TargetTexture.IsPresent() ? 0 : 1;
        return ta != tb ? ta.CompareTo(tb) : a.Depth.CompareTo(b.Depth);
    }

    private void DrawCamera(Camera camera, RenderRegistry registry, int targetWidth, int targetHeight)
    {
        var rect = camera.PixelRect; // from the bottom left, as OpenGL's viewport
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y), w = (int)MathF.Round(rect.Z), h = (int)MathF.Round(rect.W);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, targetHeight - y - h, w, h);
        if (DrawCameraImage(camera, new Rectangle(x, targetHeight - y - h, w, h), targetWidth, targetHeight)) Rlgl.Viewport(x, y, w, h);

        SetMatrices(camera);
        Drawer.Shader.SetLight(Handedness.Point(LightDirection), LightColor, AmbientColor);

        DrawRenderers(camera, registry);

        EndCamera(targetWidth, targetHeight);
    }

    /// <summary>Sets up drawing in 3D through <paramref name="camera"/> on the screen, without clearing.</summary>
    public static void BeginCamera(Camera camera)
    {
        var rect = camera.PixelRect;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Z), (int)MathF.Round(rect.W));
        SetMatrices(camera);
    }

    private static void SetMatrices(Camera camera)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Handedness.ToRaylib(Handedness.Projection(camera.ProjectionMatrix)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Handedness.ToRaylib(Handedness.View(camera.WorldToCameraMatrix)));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to 2D drawing in target pixels after <see cref="BeginCamera"/>.</summary>
    public static void EndCamera(int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    /// <summary>An AR camera shows the tracking camera's image behind everything it draws.</summary>
    private bool DrawCameraImage(Camera camera, Rectangle area, int targetWidth, int targetHeight)
    {
        if (camera.GetComponent<ARCamera>() is not { Enabled: true, HasBackground: true } ar) return false;
        // the area is in target pixels, so draw with the whole target as the viewport
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        var image = ar.Background;
        var gpu = Drawer.Textures.Get(image);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp); // the image's edges must not bleed into each other
        var uv = ar.BackgroundUv; // v from the top, as the image's rows
        var source = new Rectangle(uv.X * image.Width, uv.Y * image.Height, (uv.Z - uv.X) * image.Width, (uv.W - uv.Y) * image.Height);
        Raylib.DrawTexturePro(gpu.Texture, source, area, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        return true;
    }

    private static void Clear(Camera camera, int left, int top, int width, int height)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        Raylib.BeginScissorMode(left, top, width, height);
        if (camera.ClearFlags == CameraClearFlags.SolidColor) BufferClear.All(MeshDrawer.ToRaylib(camera.BackgroundColor));
        else BufferClear.Depth(); // depth only: keep what earlier cameras drew
        Raylib.EndScissorMode();
    }

    private void DrawRenderers(Camera camera, RenderRegistry registry)
    {
        _blended.Clear();
        var view = camera.WorldToCameraMatrix;
        var renderers = registry.AllRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawable || !camera.SeesLayer(r.SceneObject.Layer)) continue;
            // sorting order ranks sprites before distance does
            bool blended = r is SpriteRenderer || (r.SharedMaterial?.IsTransparent ?? false);
            if (blended) _blended.Add((r, Vector3.Transform(r.Transform.Position, view).Z - (r is SpriteRenderer s ? s.SortingOrder * 1e4f : 0f)));
            else DrawOne(r);
        }
        if (_blended.Count == 0) return;
        _blended.Sort(FarFirst);
        Rlgl.DisableDepthMask(); // blended surfaces must not hide each other by depth
        for (int i = 0; i < _blended.Count; i++) DrawOne(_blended[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawOne(Renderer renderer)
    {
        switch (renderer)
        {
            case MeshRenderer meshRenderer when meshRenderer.Mesh is { } mesh:
                var material = meshRenderer.SharedMaterial;
                bool lit = material is null || material.Shader is ShaderKind.Lit or ShaderKind.Transparent;
                Drawer.Draw(mesh, renderer.Transform.LocalToWorldMatrix, material?.MainTexture, renderer.EffectiveColor, lit,
                    material?.MainTextureScale ?? Vector2.One, material?.MainTextureOffset ?? Vector2.Zero);
                break;
            case SpriteRenderer spriteRenderer when spriteRenderer.Sprite is { } sprite:
                Drawer.DrawSprite(sprite, renderer.Transform.LocalToWorldMatrix, renderer.EffectiveColor, spriteRenderer.FlipX, spriteRenderer.FlipY);
                break;
        }
    }
}
