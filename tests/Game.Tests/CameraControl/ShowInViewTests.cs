using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;
using Show = Fireworks.Game.Shows.Show;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>
/// Every built-in firework, picked from the list, lit with a tap and watched from the default seat
/// with no button pressed: at its fullest the whole show is in the picture, an aerial burst spans a
/// third to two thirds of the picture's height, and a ground piece (with its confetti or smoke)
/// fills a fair share of it, its firework in view. The narrowest window the game allows (800x600) is the hard case for the sides.
/// </summary>
public class ShowInViewTests
{
    /// <summary>Every built-in at three seeds: a framing that holds at one seed only is luck, not framing.</summary>
    public static TheoryData<int, int> IdsAndSeeds()
    {
        var cases = new TheoryData<int, int>();
        foreach (var entry in BuiltInContent.Catalogue.Entries)
            foreach (int seed in new[] { 1, 2, 3 })
                cases.Add(entry.Id, seed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(IdsAndSeeds))]
    public void AtItsFullestTheShowFillsItsShareOfThePictureAndNoneOfItLeavesIt(int id, int seed)
    {
        using var player = new PlayerDriver(seed: (ulong)seed, width: 800, height: 600);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(id);
        UIController.Instance!.ToGame();
        Assert.Equal(GameState.InGame, MainController.state);
        player.WaitSeconds(2.2f);
        var item = PyrotechnicsController.Instance.SpawnedPyro!;
        var extent = item.GetComponent<ShowExtent>()!;
        player.TapWorld(item.GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(item.Lit, "the tap did not light the firework");

        var camera = player.World.MainCamera!;
        var showCamera = camera.GetComponent<ShowCamera>()!;
        var particles = player.World.GetOrAddSystem<ParticleSystem>();
        var screen = player.Screen;
        var fullest = (glowing: 0, look: default(Look), seconds: 0f, padOnScreen: false);
        float seconds = 0f;
        player.WaitUntil(() =>
        {
            seconds += PlayerDriver.Frame;
            // Ten looks a second are plenty to find the fullest moment: the show at its largest.
            if ((int)(seconds * 60f) % 6 == 0 && particles.LiveAdditive > 0)
            {
                var look = LookAt(camera, particles, screen, glowingOnly: extent.Aerial);
                if (look.Fill(screen, extent.Aerial) > fullest.look.Fill(screen, extent.Aerial))
                    fullest = (particles.LiveAdditive, look, seconds, OnScreen(camera, item.Transform.Position, screen));
            }
            return seconds > 1f && showCamera.Show == null;
        }, 90f);

        string name = item.SceneObject.Name;
        var f = fullest.look;
        Assert.True(fullest.glowing > 0, $"{name}: nothing glowed");
        Assert.True(f.Outside == 0,
            $"{name}: at its fullest ({fullest.seconds:0.0} s after lighting) {f.Outside} of {f.Inside + f.Outside} glowing particles are outside the picture");
        float share = f.Span / screen.Y;
        if (extent.Aerial)
            Assert.True(share >= 1f / 3f && share <= 2f / 3f, $"{name}: at its fullest ({fullest.seconds:0.0} s) the burst spans {share:P0} of the picture's height");
        else
        {
            // A wide, low show (confetti across the pad) fills the picture's width instead.
            float across = f.Width / screen.X;
            Assert.True(share >= 0.2f || across >= 0.15f, $"{name}: at its fullest ({fullest.seconds:0.0} s) the show spans only {share:P0} of the picture's height and {across:P0} of its width");
            Assert.True(fullest.padOnScreen, $"{name}: the firework itself is out of the picture at its fullest");
        }
    }

    [Fact]
    public void DisplayShellsBreakingTogetherOverAFinaleKeepTheirTopsInThePicture()
    {
        // The demo show's close from its seat in a video's frame: the 8-inch shell and two 5-inch
        // shells either side of it and further off, breaking within two seconds of each other while
        // the two finale cakes before them still rain down. That is more than the widest lens takes
        // in, so the view keeps the top, the highest burst, and lets the cakes' last rain go.
        using var player = new PlayerDriver(seed: 1, width: 1280, height: 720);
        player.Wait(10);
        const int GrandFinale = 7, FiveInch = 40, EightInch = 41;
        var show = new Show { Night = true, Venue = "@scenes/venues/lake_park", Seat = "Lakeside Lawn" };
        show.Fireworks.Add(new ShowFirework(GrandFinale, new Vector3(-12f, 0.35f, 20f), Vector3.Zero));
        show.Fireworks.Add(new ShowFirework(GrandFinale, new Vector3(12f, 0.35f, 20f), Vector3.Zero));
        show.Fireworks.Add(new ShowFirework(EightInch, new Vector3(0f, 0.7f, 30f), Vector3.Zero));
        show.Fireworks.Add(new ShowFirework(FiveInch, new Vector3(-30f, 0.55f, 40f), Vector3.Zero));
        show.Fireworks.Add(new ShowFirework(FiveInch, new Vector3(30f, 0.55f, 40f), Vector3.Zero));
        foreach (var (at, firework) in new[] { (0.5f, 0), (0.5f, 1), (9.8f, 2), (11.6f, 3), (12.1f, 4) }) show.Timeline.Add(new ShowCue(at, firework));
        ShowStage.Instance!.Open(show, enterGame: true);

        var camera = player.World.MainCamera!;
        var showCamera = camera.GetComponent<ShowCamera>()!;
        var particles = player.World.GetOrAddSystem<ParticleSystem>();
        var screen = player.Screen;
        var worst = (over: 0, seconds: 0f);
        float seconds = 0f;
        player.WaitUntil(() =>
        {
            seconds += PlayerDriver.Frame;
            // Ten looks a second from the 8-inch's break, once the view has eased to what it frames:
            // while it turns, the picture is on its way there.
            if ((int)(seconds * 60f) % 6 == 0 && seconds > 16.5f && showCamera.Weight >= 1f)
            {
                int over = AboveThePicture(camera, particles, screen);
                if (over > worst.over) worst = (over, seconds);
            }
            return seconds > 20f && showCamera.Show == null;
        }, 90f);
        Assert.True(worst.over <= 10, $"{worst.seconds:0.0} s after the show opened {worst.over} glowing particles are above the picture");
    }

    /// <summary>How many glowing particles in front of the camera are above the top of the picture (screen rows count up).</summary>
    private static int AboveThePicture(Fireworks.Engine.Rendering.Camera camera, ParticleSystem particles, Vector2 screen)
    {
        int over = 0;
        foreach (var pool in particles.Drawn)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Additive) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                var p = new Vector3(pool.X[i], pool.Y[i], pool.Z[i]);
                if (pool.LocalSpace) p = Vector3.Transform(p, pool.ToWorld);
                var s = camera.WorldToScreenPoint(p, screen);
                if (s.Z > 0f && s.Y > screen.Y) over++;
            }
        }
        return over;
    }

    /// <summary>What the picture holds of the glowing particles: how many are in it and out of it, and the height and width (pixels) of the band the middle 94 % of those in it fill.</summary>
    private readonly record struct Look(int Inside, int Outside, float Span, float Width)
    {
        /// <summary>The share of the picture's height a burst fills; for a ground piece, the larger of its shares of the height and the width.</summary>
        public float Fill(Vector2 screen, bool aerial) => aerial ? Span / screen.Y : MathF.Max(Span / screen.Y, Width / screen.X);
    }

    private static bool OnScreen(Fireworks.Engine.Rendering.Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        // A point behind the camera can still project to coordinates within the screen, hence the
        // test on Z. Points exactly on the border count as inside.
        return p.Z > 0f && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    /// <param name="glowingOnly">Leave out what does not glow (confetti, smoke) from the span too; it never counts as outside.</param>
    private static Look LookAt(Fireworks.Engine.Rendering.Camera camera, ParticleSystem particles, Vector2 screen, bool glowingOnly)
    {
        int outside = 0;
        var heights = new List<float>();
        var widths = new List<float>();
        foreach (var pool in particles.Drawn)
        {
            bool glows = pool.Settings.Blend == ParticleBlendMode.Additive;
            if (!glows && glowingOnly) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                var p = new Vector3(pool.X[i], pool.Y[i], pool.Z[i]);
                if (pool.LocalSpace) p = Vector3.Transform(p, pool.ToWorld);
                var s = camera.WorldToScreenPoint(p, screen);
                if (s.Z > 0f && s.X >= 0f && s.X <= screen.X && s.Y >= 0f && s.Y <= screen.Y) { heights.Add(s.Y); widths.Add(s.X); }
                else if (glows) outside++;
            }
        }
        if (heights.Count == 0) return new Look(0, outside, 0f, 0f);
        return new Look(heights.Count, outside, Band(heights), Band(widths));
    }

    /// <summary>Stray sparks and a rising trail do not make the show: the band of the middle 94 %.</summary>
    private static float Band(List<float> values)
    {
        values.Sort();
        return values[(int)((values.Count - 1) * 0.97f)] - values[(int)(values.Count * 0.03f)];
    }
}
