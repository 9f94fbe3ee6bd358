using System.Numerics;
using BenchmarkDotNet.Attributes;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.MicroBench;

/// <summary>
/// The trigger check of a crowded launch site: 1,000 trigger boxes on the idle bench's grid (40 a
/// row, 1.6 m apart), a tenth of them touching a neighbour. The sweep and prune alone; the whole
/// trigger phase (volumes, broad phase, exact tests, stay and exit bookkeeping) with one firework
/// moving, and with the site at rest (last step's contacts stand); and the all-pairs loop it replaced.
/// </summary>
public class TriggerBench
{
    private const int Count = 1000, Columns = 40;
    private const float Spacing = 1.6f;

    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private Transform _moving = null!;
    private int _step;
    private ColliderShape[] _shapes = Array.Empty<ColliderShape>();
    private readonly SweepAndPrune _broadPhase = new();
    private readonly List<(int, int)> _pairs = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(1);
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject(_world, $"firework {i}");
            // Every tenth one stands half a metre from its neighbour, as a placement a player squeezed in.
            float nudge = i % 10 == 0 ? Spacing - 0.5f : 0f;
            o.Transform.Position = new Vector3(i % Columns * Spacing + nudge, 0.6f, i / Columns * Spacing);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.7f, 1.2f, 0.7f);
            box.IsTrigger = true;
            if (i == Count / 2) _moving = o.Transform;
        }
        _world.Step(1f / 60f);
        _physics = _world.GetSystem<PhysicsSystem>()!;
        _shapes = _physics.Colliders.Select(c => c.WorldShape).ToArray();
    }

    [Benchmark]
    public int SweepAndPrune()
    {
        _pairs.Clear();
        _broadPhase.FindPairs(_shapes, _pairs);
        return _pairs.Count;
    }

    [Benchmark]
    public void TriggerPhaseOneMoving()
    {
        // A millimetre there and back: enough to make the step look again.
        _moving.Position += new Vector3(++_step % 2 == 0 ? 0.001f : -0.001f, 0f, 0f);
        _physics.Run(_world);
    }

    [Benchmark]
    public void TriggerPhaseAtRest() => _physics.Run(_world);

    [Benchmark(Baseline = true)]
    public int AllPairs()
    {
        int overlapping = 0;
        for (int i = 0; i < _shapes.Length; i++)
            for (int j = i + 1; j < _shapes.Length; j++)
                if (Intersections.Overlaps(_shapes[i], _shapes[j])) overlapping++;
        return overlapping;
    }
}
