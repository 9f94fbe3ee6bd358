using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Gestures;

/// <summary>
/// Two real fingers spreading on a touch screen, read once per drawn frame, through the game's
/// frame loop: the camera zooms in for as long as they spread, at 30, 60 and 144 frames a second
/// alike, not once at the start when the display runs slower than the game's steps.
/// </summary>
public class PinchFrameRateTests
{
    /// <summary>Fingers 0 and 1 on a horizontal line, spreading from 200 to 500 pixels apart over a second, then lifted.</summary>
    private sealed class SpreadingFingers : IInputSource
    {
        private const float Seconds = 1f, Spread = 300f;
        private double _time;
        private Vector2[]? _last;

        public InputFrame Next(float frameSeconds)
        {
            var frame = new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 };
            if (_time > Seconds + 0.2)
            {
                if (_last is null) return frame;
                var ended = _last.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Ended)).ToArray();
                _last = null;
                return frame with { Touches = ended };
            }
            float gap = 200f + Spread * (float)Math.Min(1.0, _time / Seconds);
            var now = new[] { new Vector2(640f - gap / 2f, 360f), new Vector2(640f + gap / 2f, 360f) };
            var touches = now.Select((p, i) => _last is null
                ? new Touch(i, p, Vector2.Zero, TouchPhase.Began)
                : new Touch(i, p, p - _last[i], p == _last[i] ? TouchPhase.Stationary : TouchPhase.Moved)).ToArray();
            _last = now;
            _time += frameSeconds;
            return frame with { Touches = touches };
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void APinchZoomsForAsLongAsTheFingersSpreadAtAnyFrameRate(double fps)
    {
        var zoomed = Pinch(fps);
        // Every quarter of the second the fingers spread, the camera has come nearer.
        for (int q = 1; q < zoomed.Count; q++) Assert.True(zoomed[q] < zoomed[q - 1], $"at {fps} fps, quarter {q}: {string.Join(", ", zoomed)}");
        // About as far in as at 60 frames a second (below 60 the steps between two reads see the
        // fingers moving by nothing, so the pinch zooms in fewer, larger steps).
        var atSixty = Pinch(60);
        float reach = Math.Abs(atSixty[^1] - atSixty[0]);
        Assert.InRange(zoomed[^1], atSixty[^1] - reach / 3f, atSixty[^1] + reach / 3f);
    }

    /// <summary>The camera's zoom distance before the pinch and after each quarter second of it.</summary>
    private static List<float> Pinch(double fps)
    {
        using var player = new PlayerDriver(seed: 3);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(BuiltInContent.Catalogue.Entries[0].Id);
        UIController.Instance!.ToGame();
        UIController.Instance.SetCamViewMode();
        player.Wait(60);
        var camera = CamController.Instance!;
        var backend = new HeadlessBackend(fps, new SpreadingFingers());
        var loop = new FrameLoop(backend, player.World, new FrameLoopOptions { ComposeInput = raw => new MouseTouchEmulation(raw) });
        var zoomed = new List<float> { camera._currentZoomDistance };
        for (int q = 1; q <= 4; q++)
        {
            while (backend.Clock < q * 0.25) loop.RunFrame();
            zoomed.Add(camera._currentZoomDistance);
        }
        return zoomed;
    }
}
