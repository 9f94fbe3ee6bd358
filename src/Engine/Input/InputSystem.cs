using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Input;

/// <summary>Reads the next frame from the source into the world's input state, first in every frame.</summary>
public sealed class InputSystem : IWorldSystem
{
    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    public FramePhase Phase => FramePhase.Input;

    public void Run(World world) => world.Input.Apply(Source.Next(world.Time.UnscaledDeltaTime));

    /// <summary>Makes <paramref name="source"/> the world's input, replacing any earlier one.</summary>
    public static InputSystem Use(World world, IInputSource source)
    {
        var system = world.GetSystem<InputSystem>();
        if (system is not null) system.Source = source;
        else world.AddSystem(system = new InputSystem(source));
        return system;
    }
}
