using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>The second half of a firework's start-up lean: the body leans, its first child stays aligned with the world.</summary>
public static class StartupLean
{
    public static void LevelFirstChild(SceneObject body)
    {
        if (body.ChildCount == 0) return;
        body.GetChild(0).Transform.Rotation = Quaternion.Identity;
    }
}
