using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// Compiles the methods of some assemblies ahead of their first call, on a background thread. The
/// first burst of a session runs the particle step, the splatter and the glow for the first time;
/// compiling them there made that frame about 45 ms instead of 8. Compiled while the window opens and
/// the menu shows, they cost the frame about half that. Compiling runs no code: no method and no
/// static constructor.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling <paramref name="assemblies"/> on a low-priority background thread.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    /// <summary>Compiles every method and constructor with a body that needs no type arguments; returns how many.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var type in assemblies.SelectMany(TypesOf))
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsConstructor && method.IsStatic) continue;
                if (method.GetMethodImplementationFlags().HasFlag(MethodImplAttributes.InternalCall) || method.GetMethodBody() is null) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                // A method the runtime will not compile ahead is compiled at its first call, as always.
                catch (Exception e) when (e is ArgumentException or TypeLoadException or InvalidProgramException or BadImageFormatException or NotSupportedException) { }
            }
        }
        return compiled;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
