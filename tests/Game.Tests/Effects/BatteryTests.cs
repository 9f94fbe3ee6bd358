/*
 * Fires small batteries built in code and checks the order, charges and timing of their shots.
 * LitBattery builds a template, lets the test adjust it, instantiates and lights it, and returns a
 * Salvo. RunToEnd then steps the world and notes each shell when it first appears, and the tests
 * read those notes. In these tests x_size and z_size are the last index and not a count, so 2 and
 * 1 give two rows of three tubes. The last charge in the list is kept for a finale row.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class BatteryTests
{
    private sealed class Salvo
    {
        public required World World;
        public required Battery Battery;
        /// <summary>
        /// Shots stand in the order they were first seen. The time is the world's time after that
        /// step, so it is exact to one frame.
        /// </summary>
        public readonly List<(Shell shell, Vector3 tube, float time)> Shots = new();

        /// <summary>
        /// The index is read from the shell when the list is asked for, which works because the
        /// shells outlive the salvo.
        /// </summary>
        public List<int> Charges => Shots.ConvertAll(s => s.shell.chargeIndex);

        /// <summary>Steps until the salvo has ended, noting every shell at the tube where it appeared.</summary>
        public void RunToEnd(float frame = Frame, float seconds = 30f)
        {
            // The limit turns seconds into steps: 30 s at 0.05 s a frame is about 600.
            for (int i = 0; i < seconds / frame; i++)
            {
                World.Step(frame);
                foreach (var shell in Battery.SceneObject.GetComponentsInChildren<Shell>())
                    if (!Shots.Exists(s => ReferenceEquals(s.shell, shell)))
                        Shots.Add((shell, shell.Transform.LocalPosition, World.Time.Time));
                // The start check matters while the fuse burns, when no sequence is running yet
                // and the count alone would end the run at once. The test comes after the search
                // for shells, so those of the last frame are noted.
                if (Battery.start && World.Sequences.Count == 0) return;
            }
            throw new Xunit.Sdk.XunitException("the salvo did not end");
        }
    }

    /// <summary>A lit battery with <paramref name="charges"/> charges; its shells burst at once and stay.</summary>
    private static Salvo LitBattery(int charges, Action<Battery>? setup = null, float frame = Frame)
    {
        var world = new World(9);
        var template = FireworkRoot("battery");
        template.CreateChild("block");
        template.CreateChild("tubes").AddComponent<AudioSource>();
        AddFuse(template);
        var b = template.AddComponent<Battery>();
        b.MuzzleFlash = EmitterTemplate("flash");
        var shell = EmitterTemplate("shell");
        shell.SceneObject.AddComponent<AudioSource>();
        var s = shell.SceneObject.AddComponent<Shell>();
        // Far longer than the 30 s limit of RunToEnd, so no shell is removed before it has been
        // counted.
        s.RemoveAfter = 1000f;
        b.ShellTemplate = shell;
        b.Charges = Enumerable.Range(0, charges).Select(i => EmitterTemplate($"charge{i}")).ToList();
        b.ShotSound = Clips("shot", 3);
        b.BurstSounds = Clips("zarad", 2);
        // The setup changes the template before it is instantiated, so the battery is created with
        // the test's values.
        setup?.Invoke(b);
        var root = world.Instantiate(template);
        // The battery gets one frame of life before it is lit.
        world.Step(frame);
        Light(root);
        return new Salvo { World = world, Battery = root.GetComponent<Battery>()! };
    }

    /// <summary>The 5 by 5 grid from -0.6 to 0.6, row by row from the front, every other row right to left.</summary>
    private static IEnumerable<Vector3> SerpentineGrid()
    {
        // Even rows run left to right and odd rows back again: shot 4 is at x 0.6, z -0.6, and
        // shot 5 at x 0.6, z -0.3, straight behind it.
        float[] xs = { -0.6f, -0.3f, 0f, 0.3f, 0.6f };
        for (int row = 0; row < 5; row++)
            foreach (float x in row % 2 == 0 ? xs : xs.Reverse())
                yield return new Vector3(x, 0f, -0.6f + 0.3f * row);
    }

    [Fact]
    public void TheDefaultBatteryFires25ShotsInSerpentineOrderWithChargesInTurn()
    {
        var salvo = LitBattery(charges: 4);
        salvo.RunToEnd();

        var expected = SerpentineGrid().ToList();
        Assert.Equal(25, salvo.Shots.Count);
        for (int i = 0; i < 25; i++) AssertNear(expected[i], salvo.Shots[i].tube);
        // The finale charge (3) is left out; every shell read the charge chosen for its own shot.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => i % 3), salvo.Charges);

        var flashes = ChildrenNamed(salvo.Battery.SceneObject, "flash");
        // Every shot leaves a flash of its own, played once, so the flashes can be counted like
        // the shots.
        Assert.Equal(25, flashes.Count);
        Assert.All(flashes, f => Assert.Equal(1, f.GetComponent<Emitter>()!.PlayCount));
        var shot = salvo.Battery.shot_audio!;
        // Each shot is a one-shot of its own, so no shot cuts off the one before.
        Assert.Equal(25, shot.OneShotCount);
        Assert.Equal(0, shot.PlayCount);
        Assert.Equal((0.75f, 20f, 250f), (shot.SpatialBlend, shot.MinDistance, shot.MaxDistance));
        // Five rows flip the sign five times.
        Assert.Equal(-0.6f, salvo.Battery.start_x);
    }

    [Fact]
    public void ChargesInTurnContinueFromTheScenesStartIndex()
    {
        // The index moves on before a shot is fired, so a start of 1 gives charge 2 first and then
        // wraps to 0, as the three ordinary charges are 0 to 2. A z_size of 1 makes two rows of
        // five, ten shots.
        var salvo = LitBattery(charges: 4, b =>
        {
            b.ChargeIndex = 1;
            b.z_size = 1;
        });
        salvo.RunToEnd();
        Assert.Equal(new[] { 2, 0, 1, 2, 0, 1, 2, 0, 1, 2 }, salvo.Charges);
    }

    [Fact]
    public void AOneTubeBatteryFiresASingleShotAtTheMirroredStart()
    {
        // The sign of start_x flips before a row is fired, so even a single tube stands at -0.6
        // and not at 0.6. TubeHeight gives the shell's y.
        var salvo = LitBattery(charges: 2, b =>
        {
            b.x_size = 0;
            b.z_size = 0;
            b.TubeHeight = 0.2f;
        });
        salvo.RunToEnd();
        var shot = Assert.Single(salvo.Shots);
        AssertNear(new Vector3(-0.6f, 0.2f, -0.6f), shot.tube);
        Assert.Equal(0, shot.shell.chargeIndex);
    }

    [Fact]
    public void AFinaleRowFiresTheLastChargeAtTheFinalePaceWithNoPauseBeforeIt()
    {
        // The waits are whole numbers of frames at this step, four for 0.2 s and one for 0.05 s,
        // so the gaps can be compared closely.
        const float frame = 0.05f;
        var salvo = LitBattery(charges: 3, b =>
        {
            b.z_size = 1;
            b.x_size = 2;
            b.WaitMin = b.WaitMax = 0.2f;
            b.PauseMin = b.PauseMax = 0.05f;
            b.FinaleTiming = true;
            b.FinaleRow = true;
        }, frame);
        salvo.RunToEnd(frame);

        // Three tubes in two rows with ordinary charges 0 and 1: the first row takes them in turn,
        // and the finale row fires charge 2 from every tube.
        Assert.Equal(new[] { 0, 1, 0, 2, 2, 2 }, salvo.Charges);
        var gaps = salvo.Shots.Zip(salvo.Shots.Skip(1), (a, b) => b.time - a.time).ToArray();
        // Six shots have five gaps. The third, between the rows, is the plain wait of 0.2 s; a
        // pause on top would make it 0.25 s. From then on the pause range serves as the wait,
        // which is why WaitMin and WaitMax end at 0.05.
        float[] expected = { 0.2f, 0.2f, 0.2f, 0.05f, 0.05f };
        for (int i = 0; i < gaps.Length; i++) Assert.Equal(expected[i], gaps[i], 3);
        Assert.Equal((0.05f, 0.05f), (salvo.Battery.WaitMin, salvo.Battery.WaitMax));
        Assert.Equal(0.6f, salvo.Battery.start_x); // two rows: back to its scene sign
    }

    [Fact]
    public void WithoutFinaleTimingAPauseFollowsEveryRowIncludingTheLast()
    {
        // Two rows of one tube with no wait between shots, so any time that passes comes from the
        // pauses.
        var salvo = LitBattery(charges: 2, b =>
        {
            b.z_size = 1;
            b.x_size = 0;
            b.PauseMin = b.PauseMax = 1f;
        });
        salvo.RunToEnd();
        Assert.Equal(2, salvo.Shots.Count);
        Assert.Equal(1f, salvo.Shots[1].time - salvo.Shots[0].time, 1);
        // The salvo goes on for a second after the last shot, which shows that the last row has
        // its pause too.
        Assert.Equal(1f, salvo.World.Time.Time - salvo.Shots[1].time, 1);
        Assert.Equal((0f, 0f), (salvo.Battery.WaitMin, salvo.Battery.WaitMax));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RandomChargesNeverUseTheFinaleChargeExceptOnAFinaleRow(bool endPart)
    {
        var salvo = LitBattery(charges: 3, b =>
        {
            b.RandomCharges = true;
            b.FinaleRow = endPart;
        });
        salvo.RunToEnd();
        var charges = salvo.Charges;
        Assert.Equal(25, charges.Count);
        // With a finale row, the first 20 shots are the four ordinary rows of five, and the last
        // five must all be charge 2.
        var ordinary = endPart ? charges.Take(20).ToList() : charges;
        Assert.Contains(0, ordinary);
        Assert.Contains(1, ordinary);
        Assert.DoesNotContain(2, ordinary);
        if (endPart) Assert.All(charges.Skip(20), c => Assert.Equal(2, c));
    }

    [Fact]
    public void AnUnlitBatteryFiresNothing()
    {
        // The battery is built here because LitBattery always lights the one it makes.
        var world = new World(9);
        var template = FireworkRoot("battery");
        template.CreateChild("block");
        template.CreateChild("tubes").AddComponent<AudioSource>();
        AddFuse(template);
        template.AddComponent<Battery>().Charges = new List<Emitter> { EmitterTemplate("a"), EmitterTemplate("b") };
        var root = world.Instantiate(template);
        world.Run(300);
        Assert.False(root.GetComponent<Battery>()!.start);
        // No sequence has been started, so the salvo is not merely waiting for its first shot.
        Assert.Equal(0, world.Sequences.Count);
    }
}
