using BenchmarkDotNet.Attributes;
using Fireworks.App.Benchmarks;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.MicroBench;

/// <summary>One simulation step of the particle system (emitters, motion, ageing, death scan) over a swarm of long-lived particles, on one thread.</summary>
public class ParticleUpdateBench
{
    [Params(10_000, 300_000, 1_000_000)]
    public int Count;

    private World _world = null!;
    private ParticleSystem _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = ParticleBench.Swarm(Count, 10f);
        _particles = _world.GetSystem<ParticleSystem>()!;
    }

    [Benchmark]
    public void Step() => _particles.Run(_world);
}
