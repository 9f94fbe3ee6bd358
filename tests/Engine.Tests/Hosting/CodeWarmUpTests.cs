using Fireworks.Engine.Hosting;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Hosting;

public class CodeWarmUpTests
{
    private static bool _constructorRan, _methodRan;

    private static class Untouched
    {
        public static readonly int Value = Mark();

        private static int Mark()
        {
            _constructorRan = true;
            return 1;
        }

        public static void Run() => _methodRan = true;

        // Compiling a reader of a static field must not run the initialiser to learn its value.
        public static int Read() => Value;
    }

    // Open generic code is left to its first call: the compiler needs its type arguments.
    private sealed class Box<T>
    {
        public TOut Map<TOut>(T item, Func<T, TOut> map) => map(item);
    }

    [Fact]
    public void CompilingTheEngineAndThisAssemblyRunsNoneOfTheirCode()
    {
        int compiled = CodeWarmUp.Compile(new[] { typeof(World).Assembly, typeof(CodeWarmUpTests).Assembly });

        Assert.True(compiled > 1000, $"{compiled} methods compiled");
        Assert.False(_constructorRan, "a static constructor ran");
        Assert.False(_methodRan, "a method ran");
    }
}
