using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>Shows a sprite (or a plain rectangle without one), tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
}
