using Fireworks.Engine.Scene;

namespace Fireworks.App.Samples;

/// <summary>A demo has no menu to go back to: Escape (or Q) ends it, as closing its window does.</summary>
internal sealed class DemoQuitKeys : IWorldSystem
{
    public FramePhase Phase => FramePhase.Simulation;

    public void Run(World world)
    {
        if (world.Input.WasKeyPressed("Escape") || world.Input.WasKeyPressed("Q")) world.Quit();
    }
}
