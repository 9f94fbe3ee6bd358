using Fireworks.Engine.Rendering;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// The camera in the real window: a firework is picked with a click, and the mouse drags up across
/// the whole window in the close-up, which used to orbit the view under the ground. The session is
/// recorded by the game and played again headless step for step, so every frame's camera is checked.
/// </summary>
public sealed class CameraWindowTests : IDisposable
{
    private readonly XdoSession _session = new();

    public void Dispose() => _session.Dispose();

    [SkippableFact]
    public void ADragUpCannotTakeTheCameraBelowTheGround()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        var (x, y) = XdoSession.FirstCellCentre();
        string recording = Path.Combine(_session.Folder, "drag.input");
        var output = _session.Run($"--record \"{recording}\"", $"""
            xdotool mousemove --window "$w" {x} {y} click 1
            sleep 3
            xdotool mousemove --window "$w" 640 560 mousedown 1
            for step in $(seq 1 25); do xdotool mousemove --window "$w" 640 $((560 - step * 20)); sleep 0.03; done
            xdotool mouseup 1
            sleep 2
            xdotool key --window "$w" Escape; handled
            xdotool key --window "$w" Escape
            """);
        Assert.Contains("exit 0", output);

        using var player = PlayerDriver.Replaying(recording);
        float lowest = float.MaxValue;
        bool played = false;
        player.AfterFrame = () =>
        {
            played |= MainController.state == GameState.InGame;
            if (played) lowest = Math.Min(lowest, player.World.MainCamera!.Transform.Position.Y);
        };
        while (!player.Replay!.Finished) player.Wait(1);
        Assert.True(played, "the click did not pick a firework:\n" + output);
        Assert.True(lowest >= CamController.Instance!.LowestHeight - 1e-3f && lowest >= 1f, $"the camera went down to {lowest:0.00} m");
    }
}
