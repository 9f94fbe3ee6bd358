namespace Fireworks.App.Benchmarks;

/// <summary>One part of `fireworks bench`: measures and prints its own lines.</summary>
public interface IBenchSection
{
    string Name { get; }

    /// <summary>Measures and prints; a section that draws does so in <paramref name="window"/>.</summary>
    void Run(TextWriter output, BenchWindow window);
}
