using System.Runtime.InteropServices;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>Which path draws the particles and their glow: chosen from the OpenGL driver, or forced.</summary>
public enum RendererChoice
{
    /// <summary>The GPU where OpenGL is a hardware driver; the CPU under a software rasteriser.</summary>
    Auto,
    Cpu,
    Gpu,
}

/// <summary>Reads the OpenGL driver's name to tell a software rasteriser from a GPU.</summary>
internal static unsafe class OpenGlDriver
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software" };

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var export))
            return null;
        var getString = (delegate* unmanaged<uint, byte*>)export;
        var name = getString(GlRenderer);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    public static bool IsSoftware(string? rendererName) =>
        rendererName is null || SoftwareNames.Any(n => rendererName.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the GPU path draws, for <paramref name="choice"/> on the driver of the open window.</summary>
    public static bool UseGpu(RendererChoice choice) => choice switch
    {
        RendererChoice.Gpu => true,
        RendererChoice.Cpu => false,
        _ => !IsSoftware(RendererName()),
    };
}
