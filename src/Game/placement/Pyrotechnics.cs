using Fireworks.Engine.Scene;

namespace Fireworks.Game.Placement;

/// <summary>The firework item on every firework root; <see cref="activ"/> turns true when the player taps it.</summary>
public sealed class Pyrotechnics : Behaviour
{
    public bool activ;
}
