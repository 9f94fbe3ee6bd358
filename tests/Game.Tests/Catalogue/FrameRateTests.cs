/*
 * Plays one seeded show at several drawn frame rates and requires the same journal of events from
 * each. Play places a rocket, a spinner and a battery, adds a ShowJournal to the world as a
 * simulation system, lights all three and runs the frame loop up to a fixed world time. The
 * journal writes times, heights and angles as text, and the test compares the lists in order, with
 * the 60-frame run as the reference.
 */
using System.Globalization;
using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>
/// The same show drawn at 24, 60 and 144 frames a second through the real frame loop on the headless
/// backend: a rocket, a spinner and a battery lit together burst, spin and fire their shells alike.
/// </summary>
public class FrameRateTests
{
    /// <summary>
    /// World time, not drawn frames, ends the show. It must outlast the last of the 25 shell bursts
    /// the test counts.
    /// </summary>
    private const double ShowSeconds = 18;

    /// <summary>What a player would notice, written down at every step: burst heights, the spin, shell times.</summary>
    private sealed class ShowJournal : IWorldSystem
    {
        /// <summary>
        /// The burst and stop flags are read at every step, so this set and the two fields below
        /// limit each event to one line.
        /// </summary>
        private readonly HashSet<Shell> _burst = new();
        private bool _rocketBurst, _spinnerPopped;

        public ShowJournal(SceneObject rocketBody, SceneObject spinnerBody)
        {
            Rocket = rocketBody.GetComponent<Rocket>()!;
            Spinner = spinnerBody.GetComponent<Spinner>()!;
        }

        public Rocket Rocket { get; }
        public Spinner Spinner { get; }
        public List<string> Events { get; } = new();
        public FramePhase Phase => FramePhase.Simulation;

        public void Run(World world)
        {
            string now = F(world.Time.Time);
            if (Rocket.burst && !_rocketBurst)
            {
                _rocketBurst = true;
                // The burst is a root object carrying its template's name. Single fails if there
                // is none, or more than one.
                var burst = world.Roots.Single(o => o != null && o.Name == Rocket.boom!.SceneObject.Name);
                Events.Add($"{now} rocket bursts at {F(burst.Transform.Position.Y)} m");
            }
            if (Spinner.stop && !_spinnerPopped)
            {
                _spinnerPopped = true;
                Events.Add($"{now} spinner pops");
            }
            // Samples the spin at every 15th count, only between start and stop. The journals can
            // match only if FrameCount does not depend on the drawn frame rate.
            if (world.Time.FrameCount % 15 == 0 && Spinner.start && !Spinner.stop)
                Events.Add($"{now} spinner at {F(Spinner.Transform.Position.Y)} m, turned to {F(Spinner.Transform.EulerAngles.Y)}°");
            foreach (var shell in world.All<Shell>())
                if (shell.burst && _burst.Add(shell)) Events.Add($"{now} shell bursts at {F(shell.Transform.Position.Y)} m");
        }

        /// <summary>
        /// The "R" format writes a float so that it reads back exactly, so even the smallest
        /// difference between runs shows. The invariant culture keeps the text the same on each
        /// machine.
        /// </summary>
        private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    }

    private static ShowJournal Play(double fps)
    {
        // The same seed in each run, so that random choices do not make the journals differ.
        var world = new World(seed: 11);
        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -30f);
        SceneObject Place<T>(float x) where T : Behaviour
        {
            var entry = BuiltInContent.Catalogue.Entries.First(e => e.Item.GetComponent<T>() != null);
            return world.Instantiate(entry.Template, new Vector3(x, entry.Item.Height, 0f), Quaternion.Identity);
        }
        var rocketBody = Place<Rocket>(-15f);
        var spinnerBody = Place<Spinner>(0f);
        var batteryBody = Place<Battery>(15f);
        var journal = new ShowJournal(rocketBody, spinnerBody);
        world.AddSystem(journal);

        var backend = new HeadlessBackend(fps);
        var loop = new FrameLoop(backend, world);
        // One frame runs before lighting; then all three are lit together, with no frame between
        // them.
        loop.RunFrame();
        foreach (var body in new[] { rocketBody, spinnerBody, batteryBody }) body.GetComponent<Pyrotechnics>()!.Lit = true;
        while (world.Time.Time < ShowSeconds) loop.RunFrame();
        Assert.Empty(world.Errors.Reports);
        return journal;
    }

    [Fact]
    public void TheShowIsTheSameAt24And60And144FramesASecond()
    {
        var at60 = Play(60).Events;
        // These checks keep the comparison from passing on empty or cut-short journals.
        Assert.Contains(at60, e => e.Contains("rocket bursts"));
        Assert.Contains(at60, e => e.Contains("spinner pops"));
        Assert.Equal(25, at60.Count(e => e.Contains("shell bursts")));
        Assert.True(at60.Count(e => e.Contains("spinner at")) > 4);

        // List equality covers the order and the full text of each line, so an event one step late
        // fails.
        Assert.Equal(at60, Play(24).Events);
        Assert.Equal(at60, Play(144).Events);
    }
}
