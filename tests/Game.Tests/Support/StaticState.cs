using Fireworks.Engine.Scene;

namespace Fireworks.Game.Tests.Support;

/// <summary>
/// The game's singletons, events and class-wide values are process-wide; a test starts from the
/// state of a fresh process, cleared from the one registry every such class joins.
/// </summary>
public static class StaticState
{
    public static void Reset() => Singletons.ClearAll();
}
