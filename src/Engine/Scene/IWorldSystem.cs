namespace Fireworks.Engine.Scene;

/// <summary>The points of the frame at which engine systems run, in frame order.</summary>
public enum FramePhase
{
    /// <summary>1. Read input (touches, mouse, keys, wheel, screen size).</summary>
    Input,
    /// <summary>2. Pointer events: the UI first, then the 3D pointer ray caster.</summary>
    Pointer,
    /// <summary>3. Trigger contacts.</summary>
    Triggers,
    /// <summary>6. Particles and audio advance, after behaviours and timed sequences.</summary>
    Simulation,
}

/// <summary>An engine subsystem that the world runs once per frame in its phase.</summary>
public interface IWorldSystem
{
    FramePhase Phase { get; }

    void Run(World world);
}
