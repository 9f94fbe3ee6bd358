/*
 * Drives the real game scene through PlayerDriver and checks the main camera's pose, lens and
 * picture after simulated time has passed. Tests usually start from Picked, which picks a
 * firework, enters the game and lets time run, then call Light to tap it and judge the view by
 * comparing poses or projecting world points onto the screen. Two tests open a Show through
 * ShowStage instead. The controllers are reached through static instances, so they are read only
 * once a PlayerDriver exists, and a test that builds two worlds disposes the first and resets the
 * static state before the second.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Effects;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>
/// The audience's view: from the venue's seat it frames a picked firework at once, eases to its
/// show when lit and back when it ends, takes in shows that run together, gives way to the
/// player's orbit and zoom, and is the same whether the firework was picked or opened from a show.
/// </summary>
public class ShowCameraTests
{
    private const int PeonyRocket = 1, GoldFountain = 31, RainbowCake = 5, ThreeInchShell = 39;

    /// <summary>
    /// Owns the player: disposing the scene ends its world. Item is the firework of the first pick
    /// and does not follow later ones, so a test that picks again reads SpawnedPyro itself.
    /// </summary>
    private sealed record Scene(PlayerDriver Player, Pyrotechnics Item, ShowCamera Show, Fireworks.Engine.Rendering.Camera Camera) : IDisposable
    {
        public void Dispose() => Player.Dispose();

        /// <summary>
        /// Worked out anew at each read, so it moves with the item; a test that needs a fixed point
        /// copies it first.
        /// </summary>
        public Vector3 Pad => new(Item.Transform.Position.X, 0f, Item.Transform.Position.Z);
        public float Distance => new Vector2(Camera.Transform.Position.X - Pad.X, Camera.Transform.Position.Z - Pad.Z).Length();

        public bool InPicture(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world, Player.Screen);
            // A point behind the camera can still project to X and Y within the window, so its
            // depth must be positive too. The edges count as in.
            return p.Z > 0f && p.X >= 0f && p.X <= Player.Screen.X && p.Y >= 0f && p.Y <= Player.Screen.Y;
        }
    }

    private static Scene Picked(int id = PeonyRocket, bool framing = true)
    {
        var player = new PlayerDriver(seed: 5);
        player.Wait(10);
        var camera = player.World.MainCamera!;
        var show = camera.GetComponent<ShowCamera>()!;
        // Set before the pick, so that with framing off the pick itself cannot move the view.
        show.framing = framing;
        PyrotechnicsController.Instance!.SelectAndSpawnPref(id);
        UIController.Instance!.ToGame();
        // The test that opens a show from a file waits the same 2.2 s, so the two poses it
        // compares are equally settled.
        player.WaitSeconds(2.2f);
        return new Scene(player, PyrotechnicsController.Instance.SpawnedPyro!, show, camera);
    }

    /// <summary>
    /// Lights by a real tap on the middle of the collider, as a player would. The assert makes a
    /// missed tap fail here and not later as a camera that never moved.
    /// </summary>
    private static void Light(Scene s)
    {
        s.Player.TapWorld(s.Item.GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(s.Item.Lit);
    }

    /// <summary>
    /// A snapshot: the parts are values, so it keeps the old pose while the camera moves on.
    /// </summary>
    private static (Vector3 position, Quaternion rotation, float lens) Pose(Fireworks.Engine.Rendering.Camera camera) =>
        (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

    [Fact]
    public void APickAndAShowFileOfTheSameFireworkGiveTheSameView()
    {
        (Vector3 position, Quaternion rotation, float lens) picked, opened;
        using (var s = Picked(RainbowCake))
        {
            picked = Pose(s.Camera);
            Assert.True(s.InPicture(s.Item.Transform.Position), "the picked cake is out of the picture");
        }
        // Comes after the first world is disposed and before the second is built, so that nothing
        // static from the pick carries over into the opened show.
        StaticState.Reset();
        using (var player = new PlayerDriver(seed: 5))
        {
            player.Wait(10);
            var template = PyrotechnicsController.Instance!.GetPyroPrefById(RainbowCake)!;
            var show = new Show { Night = false };
            // The views can agree only if this is where a pick sets the cake down: over the
            // origin, raised by the template's own height.
            show.Fireworks.Add(new ShowFirework(RainbowCake, new Vector3(0f, template.Height, 0f), Vector3.Zero));
            ShowStage.Instance!.Open(show, enterGame: true);
            player.WaitSeconds(2.2f);
            opened = Pose(player.World.MainCamera!);
        }
        Assert.True(Vector3.Distance(picked.position, opened.position) < 0.01f, $"picked from {picked.position}, opened from {opened.position}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.99999 allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(picked.rotation, opened.rotation)) > 0.99999f, "the two views look different ways");
        Assert.Equal(picked.lens, opened.lens, 2);
    }

    [Fact]
    public void AShowOpenedAsTheGameStartsIsFramedInTheFirstPictureAlready()
    {
        // As `fireworks render` and `--show` open it: before the scene's first frame. A video's first
        // frame (its thumbnail) is then the framed show, not the bare seat for one frame.
        using var player = new PlayerDriver(seed: 5);
        var template = PyrotechnicsController.Instance!.GetPyroPrefById(RainbowCake)!;
        var show = new Show { Night = true };
        show.Fireworks.Add(new ShowFirework(RainbowCake, new Vector3(0f, template.Height, 0f), Vector3.Zero));
        ShowStage.Instance!.Open(show, enterGame: true);
        var camera = player.World.MainCamera!;
        player.Wait(1);
        var first = Pose(camera);
        // The second frame is the yardstick: a first frame still at the bare seat would differ
        // from it.
        player.Wait(1);
        var second = Pose(camera);
        Assert.Equal(second.lens, first.lens, 2);
        Assert.True(Vector3.Distance(first.position, second.position) < 0.01f, $"first frame from {first.position}, the next from {second.position}");
        Assert.True(MathF.Abs(Quaternion.Dot(first.rotation, second.rotation)) > 0.99999f, "the first frame looks another way than the next");
    }

    [Fact]
    public void ANewPickTurnsTheViewToItAtOnceAwayFromAShowStillRunning()
    {
        using var s = Picked(GoldFountain);
        Light(s);
        s.Player.WaitSeconds(3f);
        var off = new Vector3(25f, 0f, 30f);
        var next = PyroSpawner.Instance!.CreateObject(PyrotechnicsController.Instance!.GetPyroPrefById(RainbowCake)!, off);
        PyrotechnicsController.Instance.SelectAndSpawnPref(RainbowCake);
        // A single frame, so a view that eased to the new pick would fail.
        s.Player.Wait(1);
        var picked = PyrotechnicsController.Instance.SpawnedPyro!;
        var ahead = Vector3.Normalize(picked.Transform.Position + new Vector3(0f, 10f, 0f) - s.Camera.Transform.Position);
        // A cosine of 0.97 allows about 14 degrees between the view's axis and a point 10 units
        // above the pick.
        Assert.True(Vector3.Dot(ahead, s.Camera.Transform.Forward) > 0.97f, "one frame after the pick the view still looks elsewhere");
        Assert.True(next != null);
    }

    [Fact]
    public void LightingEasesTheViewToTheBurstInAboutASecondAndBackWhenTheShowEnds()
    {
        using var s = Picked(ThreeInchShell);
        var waiting = Pose(s.Camera);
        Light(s);
        var steps = new List<float>();
        var last = s.Camera.Transform.Forward;
        float seconds = 0f;
        // The 3 s limit only ends the loop; an ease that never completes then fails the range
        // check below.
        while (s.Show.Weight < 1f && seconds < 3f)
        {
            s.Player.Wait(1);
            seconds += PlayerDriver.Frame;
            // Between two unit vectors a small distance is nearly the angle turned in radians, so
            // the list holds each frame's turn.
            steps.Add(Vector3.Distance(last, s.Camera.Transform.Forward));
            last = s.Camera.Transform.Forward;
        }
        Assert.InRange(seconds, 0.8f, 1.3f);
        // The burst hangs above the pad: the view looks higher and through a tighter lens than while it waited.
        Assert.True(s.Camera.Transform.Forward.Y > Vector3.Transform(Vector3.UnitZ, waiting.rotation).Y + 0.02f, "the view did not turn up to the burst");
        // At 60 frames a second, an even turn of one second puts under 2 % of the whole into each
        // frame. The 8 % leaves room for the faster middle of an ease, yet catches a jump.
        Assert.True(steps.Max() < 0.08f * steps.Sum(), "the view jumped rather than eased");

        Assert.True(s.Player.WaitUntil(() => s.Show.Show == null, 40f), "the show never ended");
        // The view starts back only when the show is over, so it needs this time before it is
        // compared with the waiting pose.
        s.Player.WaitSeconds(1.5f);
        Assert.True(Vector3.Distance(waiting.position, s.Camera.Transform.Position) < 0.5f, "the view did not ease back to the seat");
        Assert.Equal(waiting.lens, s.Camera.FieldOfView, 1);
    }

    [Fact]
    public void TheFusesHissIsHeardAllTheWayWhileTheViewTurnsToTheShow()
    {
        using var s = Picked();
        var device = (SilentAudioDevice)s.Player.World.GetOrAddSystem<AudioSystem>().Device;
        var fuse = s.Item.SceneObject.GetComponentInChildren<Fuse>()!;
        Light(s);
        s.Player.WaitSeconds(0.2f);
        // Power of each frame's sound, then of its first and last half second (the hiss sputters)
        // until the fuse's sparks go out, when it is meant to go quieter.
        var heard = new List<double>();
        while (!fuse.sparksOut)
        {
            s.Player.Wait(1);
            double sum = 0;
            foreach (float x in device.LastFrames) sum += x * (double)x;
            // Mean square per sample, so frames of different lengths compare fairly; the Max keeps
            // an empty frame from dividing by zero.
            heard.Add(sum / Math.Max(1, device.LastFrames.Length));
        }
        float off = Vector3.Distance(s.Camera.Transform.Position, fuse.Transform.Position);
        // Heard from the camera, the hiss would be some 40 dB down there (its reach is 3 to 60 m).
        Assert.True(off > 40f, $"the view stands only {off:0} m off the fuse");
        double first = heard.Take(30).Average(), last = heard.TakeLast(30).Average();
        Assert.True(first > 0);
        // Half the power is a fall of 3 dB, far less than distance from the camera would cost.
        Assert.True(last > first / 2, $"the hiss fell by {10 * Math.Log10(first / last):0.0} dB as the view turned to the show");
    }

    [Fact]
    public void ShowsRunningTogetherAreFramedTogether()
    {
        using var s = Picked(GoldFountain);
        var other = PyroSpawner.Instance!.CreateObject(PyrotechnicsController.Instance!.GetPyroPrefById(GoldFountain)!, new Vector3(30f, 0f, 10f));
        Light(s);
        // Lit directly, with no second tap that would depend on where the turning view has got to.
        other.Lit = true;
        s.Player.WaitSeconds(3f);
        // One unit above each base, where the sparks are, not the ground they stand on.
        Assert.True(s.InPicture(s.Item.Transform.Position + Vector3.UnitY) && s.InPicture(other.Transform.Position + Vector3.UnitY),
            "the two fountains burning together are not both in the picture");
    }

    [Fact]
    public void AShellLitWithACakeJoinsTheFrameWhenItClimbsToItsBurstAndLeavesItWhenTheBurstIsOver()
    {
        using var s = Picked(RainbowCake);
        var template = PyrotechnicsController.Instance!.GetPyroPrefById(ThreeInchShell)!;
        var shell = PyroSpawner.Instance!.PlaceAt(template, new Vector3(25f, template.Height, 20f));
        // The expected place of the break, straight above the shell, not read from the shell
        // itself.
        var burst = new Vector3(25f, 100f, 20f);
        Light(s);
        shell.Lit = true;
        float lit = (float)s.Player.World.Time.PreciseTime;
        // Counts from the lighting, not from the last wait: Until(7.5f) after Until(3f) waits 4.5
        // s. Calls must therefore go forward in time.
        void Until(float seconds) => s.Player.WaitSeconds(lit + seconds - (float)s.Player.World.Time.PreciseTime);

        // The shell's fuse burns and its comet climbs: the cake's first shots are framed alone.
        Until(3f);
        Assert.True(s.InPicture(s.Item.Transform.Position), "the cake is out of the picture");
        Assert.False(s.InPicture(burst), "the view took in the shell's sky before the shell was on its way there");
        // At the break the view has taken both in.
        Until(7.5f);
        Assert.True(s.InPicture(burst) && s.InPicture(s.Item.Transform.Position), "the shell's burst and the cake are not framed together");
        // The burst is over while the cake still fires: the cake is framed alone again.
        Until(15f);
        // Also proves that a show is still being framed; with none, the burst could be out of the
        // picture merely because the view had gone back.
        Assert.Contains(s.Show.Show, new[] { s.Item });
        Assert.False(s.InPicture(burst), "the view still takes in the sky of a burst that is over");
        Assert.True(s.InPicture(s.Item.Transform.Position), "the cake is out of the picture");
    }

    [Fact]
    public void ThePlayersOrbitAndZoomStillWorkDuringTheShow()
    {
        using var s = Picked();
        Light(s);
        s.Player.WaitSeconds(1.5f);
        // Copied once, so both headings are measured round the same point even if the lit item
        // moves.
        var pad = s.Pad;
        float Heading() => MathF.Atan2(s.Camera.Transform.Position.X - pad.X, s.Camera.Transform.Position.Z - pad.Z) * 180f / MathF.PI;
        float before = Heading(), lens = s.Camera.FieldOfView;

        CamController.Instance!.Rotate(new Vector2(30f, 0f));
        s.Player.WaitSeconds(1f);
        // Takes the short way round the circle: from 170 to -160 degrees the difference is -330,
        // plus 540 is 210, less 180 is 30. Adding 540 also keeps the remainder from going
        // negative.
        float turned = MathF.Abs(((Heading() - before + 540f) % 360f) - 180f);
        Assert.InRange(turned, 20f, 40f);

        CamController.Instance.Zoom(40f, -150f, 150f, 1f);
        s.Player.WaitSeconds(1f);
        Assert.True(s.Camera.FieldOfView < 0.95f * lens, $"zoomed in, yet the lens went from {lens:0.0} to {s.Camera.FieldOfView:0.0} degrees");
    }

    [Fact]
    public void WithFramingSwitchedOffTheViewStaysAtTheSeat()
    {
        using var s = Picked(framing: false);
        var seat = CamController.Instance!.CurrentSeat!;
        Light(s);
        s.Player.WaitSeconds(2f);
        Assert.Equal(0f, Vector3.Distance(seat.Transform.Position, s.Camera.Transform.Position), 1);
        Assert.Equal(55f, s.Camera.FieldOfView, 1);
    }

    [Fact]
    public void TheSeatButtonGoesRoundTheVenuesSeats()
    {
        // Framing is off so that the camera stands exactly at the seat, which the loop compares.
        using var s = Picked(framing: false);
        var controller = CamController.Instance!;
        Assert.True(controller.Seats.Count >= 3, $"the venue has {controller.Seats.Count} seats");
        var visited = new List<string>();
        for (int i = 0; i < controller.Seats.Count; i++)
        {
            // Noted before the tap, so the list starts with the seat the game opened on, and the
            // last tap must lead back to it.
            visited.Add(controller.CurrentSeat!.Title);
            Assert.Equal(0f, Vector3.Distance(controller.CurrentSeat.Transform.Position, s.Camera.Transform.Position), 1);
            s.Player.TapUi("Canvas/GamePanel/Seat");
            s.Player.Wait(1);
        }
        Assert.Equal(controller.Seats.Select(seat => seat.Title), visited);
        Assert.Equal(visited[0], controller.CurrentSeat!.Title);
    }

    [Fact]
    public void FromTheSeatATapNearTheFireworkLightsIt()
    {
        using var s = Picked();
        // Light is not used here because it taps the exact centre; this tap lands about 27 pixels
        // away.
        var centre = s.Camera.WorldToScreenPoint(s.Item.GetComponent<BoxCollider>()!.WorldCenter, s.Player.Screen);
        // A finger's width to the side, where the ray misses the firework's small collider.
        s.Player.Tap(new Vector2(centre.X + 25f, centre.Y + 10f));
        Assert.True(s.Item.Lit, "the tap beside the firework did not light it");
    }
}
