/*
 * Checks the random lean by replaying its draws: a second generator with the world's seed must
 * give the same three angles in the same order. This holds only while nothing else draws from the
 * world's generator first.
 */
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class LeanTests
{
    [Fact]
    public void RandAngleDrawsXThenYThenZAndKeepsTheFirstChildLevel()
    {
        var world = new World(11);
        var template = new ObjectTemplate("leaning").Root;
        var lean = template.AddComponent<RandomLean>();
        lean.MaxTilt = 4f;
        lean.MaxTurn = 30f;
        template.CreateChild("base");
        var root = world.Instantiate(template);
        world.Step(1f / 60f);

        var replay = new GameRandom(11);
        // The declarators run left to right, so x, y and z are drawn in that order; swapping them
        // changes the values.
        float x = replay.Range(-4f, 4f), y = replay.Range(-30f, 30f), z = replay.Range(-4f, 4f);
        var drawn = root.GetComponent<RandomLean>()!;
        Assert.Equal((x, y, z), (drawn.anglex, drawn.angley, drawn.anglez));
        Assert.True(SameRotation(Euler.ToQuaternion(x, y, z), root.Transform.Rotation));
        Assert.True(SameRotation(Quaternion.Identity, root.GetChild(0).Transform.Rotation));
    }
}
