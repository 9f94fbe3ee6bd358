using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

/// <summary>
/// The runtime of one game: the scene graph, its behaviours, clocks, random source and systems.
/// <see cref="Step"/> runs one simulation step (what behaviours call a frame) in this order, all on
/// the calling thread: 1 input, 2 host messages, then pointer events, 3 trigger contacts, 4
/// first-frame steps then frame steps, 5 timed sequences that are due, 6 particles, audio and the
/// sky, 7 destruction queued this step. The frame loop (<see cref="Hosting.FrameLoop"/>) steps it at
/// a fixed 60 Hz and draws (8) once per displayed frame, after the steps that frame is owed.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<IWorldSystem> _systems = new();

    public World(ulong seed = 1)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        Sequences = new SequenceRunner(this);
    }

    /// <summary>The seed the world was made with; engine systems derive their own random streams from it.</summary>
    public ulong Seed { get; }
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public SequenceRunner Sequences { get; }
    public ErrorReporter Errors { get; } = new();

    /// <summary>The input of the current frame (filled by the input system, when there is one).</summary>
    public Input.InputState Input { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Asks the application to end after this frame with <paramref name="exitCode"/>.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public void AddSystem(IWorldSystem system) => _systems.Add(system);

    /// <summary>The world's system of type <typeparamref name="T"/>, added on first use (engine components call this when they join).</summary>
    public T GetOrAddSystem<T>() where T : class, IWorldSystem, new()
    {
        var existing = GetSystem<T>();
        if (existing is not null) return existing;
        var created = new T();
        _systems.Add(created);
        return created;
    }

    /// <summary>Every system of the world that is a <typeparamref name="T"/>, in the order they were added.</summary>
    public IEnumerable<T> SystemsOf<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) yield return t;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one step of <paramref name="realSeconds"/> (clamped and scaled into game time); the frame loop always gives <see cref="FixedStepClock.StepSeconds"/>.</summary>
    public void Step(float realSeconds)
    {
        Time.Advance(realSeconds);
        InFrame = true;
        try
        {
            if (!IsRunningAhead)
            {
                RunSystems(FramePhase.Input);
                DeliverHostMessages();
                RunSystems(FramePhase.Pointer);
            }
            RunSystems(FramePhase.Triggers);
            RunFirstFrames();
            RunFrames();
            Sequences.ResumeDue();
            RunSystems(FramePhase.Simulation);
            ProcessDestruction();
        }
        finally
        {
            InFrame = false;
        }
        RunPendingSceneLoad();
        RunPendingRunAhead();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = FixedStepClock.StepSeconds)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    private void RunSystems(FramePhase phase)
    {
        // By index: a system may join while another runs (a click spawns the first sound source).
        for (int i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            if (system.Phase != phase) continue;
            try { system.Run(this); }
            catch (Exception e) { Errors.Report(null, $"{system.GetType().Name} ({phase})", e); }
        }
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
}
