/*
 * Measures what a frame costs in worlds of differing content, and what the frame loop adds on top
 * of a bare step. Each of the first four rows comes from its own fresh world, filled by a
 * callback, run briefly untimed and then timed over a fixed number of frames, so rows can be
 * compared by subtracting the empty one. The last row sets a world stepped directly against one
 * driven through a headless loop and prints the difference.
 */
using System.Diagnostics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.App.Benchmarks;

/// <summary>Frame cost of the scene graph: idle objects should cost close to nothing.</summary>
public sealed class CoreBench : IBenchSection
{
    private const int Count = 10_000;
    private const int Frames = 600;

    public string Name => "core";

    public void Run(TextWriter output, BenchWindow window)
    {
        output.WriteLine($"core: {Count:N0} objects, {Frames} frames at 60 Hz");
        output.WriteLine($"  empty world                     {Measure((_, _) => { }):F2} us/frame");
        output.WriteLine($"  idle objects                    {Measure((world, _) => new SceneObject(world, "idle")):F2} us/frame");
        output.WriteLine($"  behaviours without frame step   {Measure((world, _) => new SceneObject(world, "b").AddComponent<Quiet>()):F2} us/frame");
        output.WriteLine($"  behaviours with empty frame     {Measure((world, _) => new SceneObject(world, "b").AddComponent<Ticking>()):F2} us/frame");
        var (stepped, looped) = MeasureLoop();
        output.WriteLine($"  frame loop adds                 {looped - stepped:F2} us/frame ({looped:F2} through the headless loop, one step a frame,");
        output.WriteLine($"                                  against {stepped:F2} stepped directly; both mix silent sound)");
    }

    /// <summary>What the frame loop adds to a step: reading the devices, counting steps, host keys, the draw call.</summary>
    private static (double stepped, double looped) MeasureLoop()
    {
        var direct = new World();
        // Input and audio are added by hand so that the directly stepped world also pays for sound
        // mixing; otherwise that cost would show up as the loop's.
        direct.AddSystem(new InputSystem(new ScriptedInput()));
        direct.GetOrAddSystem<AudioSystem>();
        var world = new World();
        var loop = new FrameLoop(new HeadlessBackend(60), world);
        // Both worlds take 60 untimed steps first, keeping first-call costs out of either figure.
        for (int i = 0; i < 60; i++) { direct.Step(FixedStepClock.StepSeconds); loop.RunFrame(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) direct.Step(FixedStepClock.StepSeconds);
        double stepped = sw.Elapsed.TotalMicroseconds / Frames;
        sw.Restart();
        for (int i = 0; i < Frames; i++) loop.RunFrame();
        return (stepped, sw.Elapsed.TotalMicroseconds / Frames);
    }

    /// <summary>
    /// Setup and the first 60 frames stay outside the stopwatch; the result is total microseconds
    /// divided by Frames.
    /// </summary>
    private static double Measure(Action<World, int> populate)
    {
        var world = new World();
        for (int i = 0; i < Count; i++) populate(world, i);
        world.Run(60);
        var sw = Stopwatch.StartNew();
        world.Run(Frames);
        return sw.Elapsed.TotalMicroseconds / Frames;
    }

    private sealed class Quiet : Behaviour;

    private sealed class Ticking : Behaviour
    {
        /// <summary>
        /// The empty override is the only difference from Quiet, so the gap between their rows is
        /// the price of the frame callback.
        /// </summary>
        protected override void OnFrame() { }
    }
}
