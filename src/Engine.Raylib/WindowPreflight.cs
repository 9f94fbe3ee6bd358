using System.Runtime.InteropServices;
using Fireworks.Engine.Raylib.Input;

namespace Fireworks.Engine.Raylib;

/// <summary>
/// Makes sure raylib can open its window before it is asked to. raylib 5.5 goes on after its
/// window system fails to start (the display refuses the connection, or gives no OpenGL 3.3
/// context) and calls OpenGL through null pointers: the game died at start with nothing said, about
/// one start in fifty on a busy X server. So GLFW (inside raylib's library) is started here first
/// and a hidden window with raylib's context made and closed; GLFW stays started, which raylib's
/// own start then takes as done. Linux only, where GLFW's functions can be found
/// (<see cref="NativeSymbols"/>); elsewhere it says nothing and raylib goes first.
/// </summary>
internal static unsafe class WindowPreflight
{
    // GLFW's hints: visible, the context's version and profile.
    private const int Visible = 0x00020004, ContextMajor = 0x00022002, ContextMinor = 0x00022003, Profile = 0x00022008, CoreProfile = 0x00032001;

    private static readonly string[] Functions = { "glfwInit", "glfwDefaultWindowHints", "glfwWindowHint", "glfwCreateWindow", "glfwDestroyWindow", "InitWindow" };

    /// <summary>Why raylib's window cannot open, or null when it can (or this cannot tell); call once raylib's library is loaded.</summary>
    public static string? Problem()
    {
        var symbols = NativeSymbols.Of("libraylib.so", Functions);
        if (symbols is null || Functions.Any(f => symbols.Address(f) == 0)) return null;
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        if (!NativeLibrary.TryGetExport(library, "InitWindow", out var exported) || exported != symbols.Address("InitWindow")) return null;

        if (((delegate* unmanaged[Cdecl]<int>)symbols.Address("glfwInit"))() == 0) return "the display refused the connection";
        var hint = (delegate* unmanaged[Cdecl]<int, int, void>)symbols.Address("glfwWindowHint");
        hint(Visible, 0);
        hint(ContextMajor, 3);
        hint(ContextMinor, 3);
        hint(Profile, CoreProfile);
        byte title = 0;
        nint window = ((delegate* unmanaged[Cdecl]<int, int, byte*, nint, nint, nint>)symbols.Address("glfwCreateWindow"))(16, 16, &title, 0, 0);
        ((delegate* unmanaged[Cdecl]<void>)symbols.Address("glfwDefaultWindowHints"))();
        if (window == 0) return "the display gives no OpenGL 3.3 window";
        ((delegate* unmanaged[Cdecl]<nint, void>)symbols.Address("glfwDestroyWindow"))(window);
        return null;
    }
}
