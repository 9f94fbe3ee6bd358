using System.Diagnostics;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Benchmarks;

/// <summary>Frame cost of the scene graph: idle objects should cost close to nothing.</summary>
public sealed class CoreBench : IBenchSection
{
    private const int Count = 10_000;
    private const int Frames = 600;

    public string Name => "core";

    public void Run(TextWriter output)
    {
        output.WriteLine($"core: {Count:N0} objects, {Frames} frames at 60 Hz");
        output.WriteLine($"  empty world                     {Measure(_ => { }):F2} us/frame");
        output.WriteLine($"  idle objects                    {Measure(_ => new SceneObject("idle")):F2} us/frame");
        output.WriteLine($"  behaviours without frame step   {Measure(_ => new SceneObject("b").AddComponent<Quiet>()):F2} us/frame");
        output.WriteLine($"  behaviours with empty frame     {Measure(_ => new SceneObject("b").AddComponent<Ticking>()):F2} us/frame");
    }

    private static double Measure(Action<int> populate)
    {
        var world = new World();
        for (int i = 0; i < Count; i++) populate(i);
        world.Run(60);
        var sw = Stopwatch.StartNew();
        world.Run(Frames);
        return sw.Elapsed.TotalMicroseconds / Frames;
    }

    private sealed class Quiet : Behaviour;

    private sealed class Ticking : Behaviour
    {
        protected override void OnFrame() { }
    }
}
