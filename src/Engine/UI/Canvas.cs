using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// The root of a screen-space UI: its object covers the whole screen, and everything beneath it
/// is laid out in canvas units, scaled to the screen from <see cref="ReferenceResolution"/>.
/// The scale blends the width ratio and the height ratio by <see cref="MatchWidthOrHeight"/>
/// (0: follow the width, 1: follow the height) on a logarithmic scale, so a screen twice as wide
/// and half as high keeps scale 1 at 0.5. Canvases paint in <see cref="SortOrder"/> (then in
/// creation order); later ones cover earlier ones. A canvas inside another canvas is laid out as
/// a plain element of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1280f, 720f);
    public float MatchWidthOrHeight = 0.5f;
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit on a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        float byWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float byHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
    }

    /// <summary>True when no ancestor carries a canvas, so this one starts a UI of its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = SceneObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected override void OnRegistered()
    {
        if (World is { } world) world.GetOrAddSystem<PointerSystem>();
    }
}
