using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace TofuRun.Desktop.Rendering;

/// <summary>
/// Clears colour, depth and stencil in one call. Raylib clears colour and depth only, and on a packed
/// depth-stencil buffer a software GL then has to keep every pixel's stencil byte: a read and a masked
/// write per pixel instead of a plain fill, a tenth of all its drawing time in our frames. We never use
/// the stencil, so clearing it with the depth is free. Without the system GL library (it is looked up
/// by name) raylib's own clear is used.
/// </summary>
public static unsafe class FrameClear
{
    private const uint ColorBufferBit = 0x4000;
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;

    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    public static void Clear(RlColor color)
    {
        if (GlClear == null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        // Whatever is batched was drawn against the old buffers.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
                return (delegate* unmanaged<uint, void>)clear;
        }
        return null;
    }
}
