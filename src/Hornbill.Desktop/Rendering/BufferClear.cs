using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hornbill.Desktop.Rendering;

/// <summary>
/// Clears of the target being drawn (inside the scissor rectangle when one is set) that reset depth and stencil
/// together. The window's depth buffer shares each word with the stencil bits: a clear of depth alone, which is
/// what Raylib's clear does, must keep the stencil bits, and a software renderer then reads and rewrites every
/// sample (with 4× MSAA at 720p, the largest part of an AR frame's drawing); depth and stencil together are plain
/// stores, the fast path on GPUs too. Nothing here draws with the stencil, so clearing it changes no pixel.
/// Main thread, between the window's begin and end of a frame; pending batched drawing is flushed first.
/// </summary>
public static unsafe class BufferClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400; // GL_*_BUFFER_BIT

    // the GL library the window's context was made with; without it, Raylib's clears (depth alone) are used
    private static readonly delegate* unmanaged<uint, void> GlClear = Resolve();

    /// <summary>Whether clears reset depth and stencil together (the GL library was found).</summary>
    public static bool Combined => GlClear != null;

    /// <summary>Sets every pixel to <paramref name="color"/> and clears depth and stencil.</summary>
    public static void All(Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        if (GlClear != null) GlClear(ColorBit | DepthBit | StencilBit);
        else Rlgl.ClearScreenBuffers();
    }

    /// <summary>Clears depth and stencil, keeping the colour drawn so far.</summary>
    public static void Depth()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlClear != null)
        {
            GlClear(DepthBit | StencilBit);
            return;
        }
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static delegate* unmanaged<uint, void> Resolve()
    {
        foreach (string name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so"])
            if (NativeLibrary.TryLoad(name, out nint library) && NativeLibrary.TryGetExport(library, "glClear", out nint clear))
                return (delegate* unmanaged<uint, void>)clear;
        return null;
    }
}
