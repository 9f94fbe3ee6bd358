using System.Numerics;

namespace Fireworks.Engine.UI;

/// <summary>
/// A world system that draws over every canvas and takes the pointer first where it covers the
/// screen (the desktop's stand-in for an ad host shows its notices this way). Points are screen
/// pixels with the origin at the lower-left corner.
/// </summary>
public interface IUiOverlay
{
    /// <summary>True where the overlay covers <paramref name="point"/>: the scene and the UI below get nothing there.</summary>
    bool Covers(Vector2 point, Vector2 screenSize);

    /// <summary>Appends the overlay's draw commands (top-left origin, as <see cref="UiDrawCommand"/>).</summary>
    void Collect(Vector2 screenSize, List<UiDrawCommand> into);
}
