using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>Gives a firework a random lean when it appears, while its first child stays level with the world.</summary>
[DataName("RAND_ANGLE")]
public sealed class RandomLean : Behaviour
{
    [DataName("randoma_xz")] public float MaxTilt = 4f;
    [DataName("randoma_y")] public float MaxTurn = 30f;
    internal float anglex, angley, anglez;

    protected override void OnFirstFrame()
    {
        (anglex, angley, anglez) = StartupLean.Lean(SceneObject, Random, MaxTilt, MaxTurn);
    }
}
