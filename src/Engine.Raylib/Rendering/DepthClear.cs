using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Clears only the depth of the frame being drawn, for a frame whose every pixel the sky or a mesh
/// then writes: software OpenGL clears the colour pixel by pixel too, for nothing. raylib clears both
/// together, so this calls the GL library it draws through; where that library is not there by this
/// name, raylib's clear stands in.
/// </summary>
internal static class DepthClear
{
    private const uint GlDepthBufferBit = 0x100;

    [DllImport("libGL.so.1")]
    private static extern void glClear(uint mask);

    private static bool _noLibGl = !OperatingSystem.IsLinux();

    public static void Frame()
    {
        if (!_noLibGl)
        {
            try
            {
                // What raylib has batched so far belongs before the clear.
                Rlgl.DrawRenderBatchActive();
                glClear(GlDepthBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noLibGl = true;
            }
        }
        Raylib_cs.Raylib.ClearBackground(Color.Black);
    }
}
