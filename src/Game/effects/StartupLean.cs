using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Effects;

/// <summary>A firework's start-up lean: the body leans, its first child stays aligned with the world.</summary>
public static class StartupLean
{
    /// <summary>
    /// Leans <paramref name="body"/> by a random tilt of up to <paramref name="tilt"/> degrees about x
    /// and z and a turn of up to <paramref name="turn"/> about y, drawn from <paramref name="random"/>
    /// in that order (x, y, z), and levels its first child; the angles drawn.
    /// </summary>
    public static (float x, float y, float z) Lean(SceneObject body, GameRandom random, float tilt, float turn)
    {
        float x = random.Range(-tilt, tilt);
        float y = random.Range(-turn, turn);
        float z = random.Range(-tilt, tilt);
        body.Transform.Rotate(x, y, z);
        LevelFirstChild(body);
        return (x, y, z);
    }

    public static void LevelFirstChild(SceneObject body)
    {
        if (body.ChildCount == 0) return;
        body.GetChild(0).Transform.Rotation = Quaternion.Identity;
    }
}
