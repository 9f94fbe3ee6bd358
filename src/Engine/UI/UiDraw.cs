using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>Turns the world's active canvases into draw commands for a screen of a given size.</summary>
public static class UiDraw
{
    public static void Collect(World world, Vector2 screenSize, List<UiDrawCommand> into)
    {
        // Filled in by the UI layout.
    }
}
