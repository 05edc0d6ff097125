using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Clears the bound framebuffer's colour and depth, and its stencil with them. The window's depth
/// buffer comes with 8 stencil bits nothing uses; clearing depth alone makes a software renderer
/// keep them, reading and rewriting every sample (a fifth of a frame's rasterizer time at 4x MSAA),
/// while clearing both lets it simply fill the buffer.
/// </summary>
static unsafe class GlClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;

    static delegate* unmanaged<uint, void> clear;
    static bool looked;

    /// <summary>Clears the bound framebuffer to opaque black, with its depth and stencil.</summary>
    public static void Black()
    {
        Rlgl.ClearColor(0, 0, 0, 255);
        All();
    }

    /// <summary>Clears what the current write masks allow of colour, depth and stencil.</summary>
    public static void All()
    {
        if (!looked) Find();
        if (clear is null)
        {
            FrameRecording.Recorder?.Clear(ColorBit | DepthBit);
            Rlgl.ClearScreenBuffers();
            return;
        }
        FrameRecording.Recorder?.Clear(ColorBit | DepthBit | StencilBit);
        clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>Clears depth and stencil only, for a target whose colour is about to be drawn over.</summary>
    public static void DepthAndStencil()
    {
        if (!looked) Find();
        if (clear is null)
        {
            Rlgl.ColorMask(false, false, false, false);
            FrameRecording.Recorder?.Clear(ColorBit | DepthBit);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
        FrameRecording.Recorder?.Clear(DepthBit | StencilBit);
        clear(DepthBit | StencilBit);
    }

    static void Find()
    {
        looked = true;
        if (NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var f))
            clear = (delegate* unmanaged<uint, void>)f;
        else
            Log.Warning("[GlClear] glClear not found in libGL.so.1; clearing through Raylib");
    }
}
