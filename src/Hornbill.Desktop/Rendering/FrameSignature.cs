using System.Numerics;
using System.Runtime.CompilerServices;
using Hornbill.Engine.Core;
using Hornbill.Engine.Mathematics;
using Hornbill.Engine.Rendering;
using Hornbill.Engine.Runtime;
using Hornbill.Engine.UI;
using Hornbill.Tracking;
using EngineImage = Hornbill.Engine.UI.Image;
using EngineText = Hornbill.Engine.UI.Text;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// What a frame would show, boiled down to one number, so a frame that would look exactly like the one on screen
/// need not be drawn again: the screen size, each live camera's rectangle and clear, and every canvas element as laid
/// out (corners, colour, clip, its text, sprite or texture and that texture's version). A frame with anything that
/// changes by itself in view (a 3D renderer a camera sees, a camera image, a target texture, immediate-mode GUI) has
/// no signature: it is always drawn.
/// </summary>
public static class FrameSignature
{
    /// <summary>The signature of the frame about to be drawn, or null when it must be drawn anyway.</summary>
    public static ulong? Of(World world, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        var hash = new Hasher();
        hash.Add(screenWidth);
        hash.Add(screenHeight);
        if (!AddCameras(world.Rendering, ref hash)) return null;
        if (world.GetService<Hornbill.Engine.Gui.ImmediateGui>() is { Commands.Count: > 0 }) return null;
        if (world.GetService<UiSystem>() is { } ui)
        {
            hash.Add(ui.MinimumTextShare);
            foreach (var list in ui.Canvases) AddCanvas(list, ref hash);
        }
        return hash.Value;
    }

    private static bool AddCameras(RenderRegistry registry, ref Hasher hash)
    {
        var cameras = registry.AllCameras;
        var renderers = registry.AllRenderers;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsDestroyed || !camera.Enabled || !camera.SceneObject.ActiveInHierarchy) continue;
            if (camera.TargetTexture.IsPresent() || camera.GetComponent<ARCamera>() is { Enabled: true, HasBackground: true }) return false;
            for (int r = 0; r < renderers.Count; r++)
                if (renderers[r].IsDrawable && camera.SeesLayer(renderers[r].SceneObject.Layer)) return false;
            hash.Add(RuntimeHelpers.GetHashCode(camera));
            hash.Add(camera.PixelRect);
            hash.Add((int)camera.ClearFlags);
            hash.Add(camera.BackgroundColor);
            hash.Add(camera.Depth);
        }
        return true;
    }

    private static void AddCanvas(CanvasDrawList list, ref Hasher hash)
    {
        hash.Add(RuntimeHelpers.GetHashCode(list.Canvas));
        hash.Add((int)list.Canvas.RenderMode);
        foreach (ref readonly var e in list.Elements)
        {
            if (!e.Visible || e.Color.A <= 0f) continue;
            hash.Add(RuntimeHelpers.GetHashCode(e.Graphic));
            hash.Add(e.Color);
            hash.Add(new Vector4(e.Screen0, e.Screen1.X, e.Screen1.Y));
            hash.Add(new Vector4(e.Screen2, e.Screen3.X, e.Screen3.Y));
            hash.Add(new Vector4(e.World0.Z, e.World1.Z, e.World2.Z, e.LocalRect.Width));
            hash.Add(e.Clipped ? new Vector4(e.ClipRect.X, e.ClipRect.Y, e.ClipRect.Width, e.ClipRect.Height) : Vector4.Zero);
            switch (e.Graphic)
            {
                case EngineText text:
                    hash.Add(text.Value ?? "");
                    hash.Add(text.FontSize);
                    hash.Add((int)text.Alignment);
                    hash.Add((int)text.FontStyle);
                    hash.Add((int)text.HorizontalOverflow);
                    hash.Add(text.LineSpacing);
                    hash.Add(text.Font is null ? 0 : RuntimeHelpers.GetHashCode(text.Font));
                    hash.Add(text.FontName ?? "");
                    break;
                case EngineImage image:
                    hash.Add(image.Sprite is null ? 0 : RuntimeHelpers.GetHashCode(image.Sprite));
                    hash.Add(image.Sprite?.Texture.Version ?? 0);
                    hash.Add((int)image.Type);
                    hash.Add((int)image.FillMethod);
                    hash.Add(image.FillOrigin);
                    hash.Add(image.FillAmount);
                    break;
                case RawImage raw:
                    hash.Add(raw.Texture is null ? 0 : RuntimeHelpers.GetHashCode(raw.Texture));
                    hash.Add(raw.Texture?.Version ?? 0);
                    hash.Add(new Vector4(raw.UvRect.X, raw.UvRect.Y, raw.UvRect.Width, raw.UvRect.Height));
                    break;
            }
        }
    }

    /// <summary>A 64-bit FNV-1a over the values added.</summary>
    private struct Hasher()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long value)
        {
            for (int i = 0; i < 8; i++, value >>= 8) Value = (Value ^ (byte)value) * 1099511628211UL;
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));
        public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
        public void Add(Color c) => Add(new Vector4(c.R, c.G, c.B, c.A));

        public void Add(string text)
        {
            Add(text.Length);
            foreach (char c in text) Add((long)c);
        }
    }
}
