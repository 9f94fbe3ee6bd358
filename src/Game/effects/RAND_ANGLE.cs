using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>Gives a firework a random lean when it appears, while its first child stays level with the world.</summary>
public sealed class RAND_ANGLE : Behaviour
{
    public float randoma_xz = 4f;
    public float randoma_y = 30f;
    internal float anglex, angley, anglez;

    protected override void OnFirstFrame()
    {
        anglex = Random.Range(-randoma_xz, randoma_xz);
        angley = Random.Range(-randoma_y, randoma_y);
        anglez = Random.Range(-randoma_xz, randoma_xz);
        Transform.Rotate(anglex, angley, anglez);
        StartupLean.LevelFirstChild(SceneObject);
    }
}
