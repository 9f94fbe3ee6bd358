using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Scenes;

/// <summary>
/// A session recorded step by step and replayed through the real frame loop at another drawing
/// rate: the pick happens at the same game time, the camera ends where it ended, and the replay
/// ends exactly where the recording does.
/// </summary>
public sealed class ReplayExactnessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-exact-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Writes down the game time at which the game screen first opens.</summary>
    private sealed class PickTime : IWorldSystem
    {
        public double? At { get; private set; }
        public FramePhase Phase => FramePhase.Simulation;
        public void Run(World world) => At ??= MainController.state == GameState.InGame ? world.Time.PreciseTime : null;
    }

    [Theory]
    [InlineData(24)]
    [InlineData(144)]
    public void AReplayReachesTheSameStateAtTheSameGameTime(double fps)
    {
        string path = Path.Combine(_dir, "session.input");
        double recordedPick;
        Vector3 recordedPivot;
        double recordedEnd;
        using (var player = new PlayerDriver(seed: 4, recordTo: path))
        {
            var pick = new PickTime();
            player.World.AddSystem(pick);
            player.Wait(7);
            player.TapUi(UIController.Instance!.ui_pyroList[1].SceneObject);
            player.WaitSeconds(1.5f);
            player.TapUi("Canvas/GamePanel/WideView");
            player.Wait(40);
            recordedPick = pick.At!.Value;
            recordedPivot = CamController.Instance!.Pivot.Position;
            recordedEnd = player.World.Time.PreciseTime;
        }

        StaticState.Reset();
        var world = new World(seed: 4);
        var replay = new InputReplay(path);
        double? endedAt = null;
        replay.Ended += () => endedAt = world.Time.PreciseTime;
        var loop = new FrameLoop(new HeadlessBackend(fps), world, new FrameLoopOptions { ComposeInput = _ => new MouseTouchEmulation(replay) });
        world.Input.Apply(new InputFrame { ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight });
        var errors = new StringWriter();
        Assert.True(GameSession.Start(world, new AssetRegistry(ContentRoot.Default(), new[] { typeof(GameSession).Assembly }), errors), errors.ToString());
        var replayed = new PickTime();
        world.AddSystem(replayed);
        while (endedAt is null) loop.RunFrame();

        Assert.Equal(recordedPick, replayed.At);
        Assert.Equal(CameraMode.View, CamController.Instance!.Mode);
        Assert.Equal(recordedPivot, CamController.Instance!.Pivot.Position);
        // The step after the last recorded one is where the replay says it has ended.
        Assert.Equal(recordedEnd + FixedStepClock.StepSeconds, endedAt!.Value, 6);
    }
}
