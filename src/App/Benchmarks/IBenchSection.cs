namespace Fireworks.App.Benchmarks;

/// <summary>One part of `fireworks bench`: measures and prints its own lines.</summary>
public interface IBenchSection
{
    string Name { get; }

    void Run(TextWriter output);
}
