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
/// Real gestures, read once per drawn frame, through the game's frame loop: the same drag turns
/// the camera as far and the same pinch zooms as far at 30, 60 and 144 frames a second, as the
/// fingers move, not in fewer, larger jumps when the display runs slower than the game's steps.
/// </summary>
public class GestureFrameRateTests : IDisposable
{
    private const double Seconds = 0.5, Hold = 0.2;

    private readonly string _folder = Directory.CreateTempSubdirectory("gestures").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Kind { Pinch, FingerDrag, MouseDrag }

    /// <summary>
    /// A gesture as the devices would see it read <paramref name="fps"/> times a second: the
    /// fingers (or the mouse, button held) go down, move along <paramref name="path"/> over a
    /// second, easing in and out as a hand does, rest a moment and lift.
    /// </summary>
    private sealed class Gesture(double fps, bool mouse, Func<double, Vector2[]> path) : IInputSource
    {
        private int _reads;
        private Vector2[]? _last;

        public InputFrame Next(float frameSeconds)
        {
            double time = _reads++ / fps;
            var frame = new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 };
            double eased = Math.Min(1.0, time / Seconds);
            eased = eased * eased * (3 - 2 * eased);
            var now = time > Seconds + Hold ? null : path(eased);
            if (mouse) return now is null ? frame with { PointerPosition = _last?[0] ?? default } : frame with { PointerPosition = (_last = now)[0], PrimaryHeld = true };
            Touch[] touches;
            if (now is null) touches = _last?.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Ended)).ToArray() ?? Array.Empty<Touch>();
            else touches = now.Select((p, i) => _last is null
                ? new Touch(i, p, Vector2.Zero, TouchPhase.Began)
                : new Touch(i, p, p - _last[i], p == _last[i] ? TouchPhase.Stationary : TouchPhase.Moved)).ToArray();
            _last = now;
            return frame with { Touches = touches };
        }
    }

    /// <summary>Two fingers on a line spreading from 200 to 400 pixels apart (within the zoom's limits), or one finger or the mouse dragged 300 pixels to the right.</summary>
    private static Func<double, Vector2[]> PathOf(Kind kind) => kind switch
    {
        Kind.Pinch => s => new[] { new Vector2(640f - (100f + 100f * (float)s), 360f), new Vector2(640f + 100f + 100f * (float)s, 360f) },
        _ => s => new[] { new Vector2(500f + 300f * (float)s, 360f) },
    };

    /// <summary>What the gesture changes: the zoom distance for a pinch, the camera's turn for a drag.</summary>
    private static float Reading(Kind kind)
    {
        var camera = CamController.Instance!;
        return kind == Kind.Pinch ? camera._currentZoomDistance : camera.Pivot.EulerAngles.Y;
    }

    [Theory]
    [InlineData(Kind.Pinch, 30)]
    [InlineData(Kind.Pinch, 144)]
    [InlineData(Kind.FingerDrag, 30)]
    [InlineData(Kind.FingerDrag, 144)]
    [InlineData(Kind.MouseDrag, 30)]
    [InlineData(Kind.MouseDrag, 144)]
    public void AGestureMovesTheCameraAsFarAtAnyFrameRateAsItMoves(Kind kind, double fps)
    {
        var atSixty = Play(kind, 60);
        var here = Play(kind, fps);
        float reach = atSixty[^1] - atSixty[0];
        Assert.True(Math.Abs(reach) > 5f, $"the gesture moves the camera: {string.Join(", ", atSixty)}");
        // Every tenth of a second the gesture moves on, the camera goes with it, as at 60.
        for (int m = 1; m < here.Count; m++)
            Assert.True(Math.Abs(here[m] - atSixty[m]) <= Tolerance * Math.Abs(reach), $"{kind} at {fps} fps, mark {m}: {string.Join(", ", here)} against {string.Join(", ", atSixty)} at 60");
    }

    /// <summary>
    /// A share of what the gesture does at 60 frames a second. Each step finds the fingers where
    /// they were at its own time, between two reads; at 30 that is the straight way between them,
    /// while a hand eases in and out along a curve: half a per cent of this pinch at its worst, a
    /// third of one of the drag. At 144 it is a hundredth of that.
    /// </summary>
    private const float Tolerance = 0.01f;

    [Fact]
    public void APinchRecordedAt30FramesASecondReplaysToTheSameZoom()
    {
        string recording = Path.Combine(_folder, "pinch.input");
        InputRecorder? recorder = null;
        var played = Play(Kind.Pinch, 30, raw => new MouseTouchEmulation(recorder = new InputRecorder(raw, recording)), () => recorder!.Dispose());
        var replay = new InputReplay(recording);
        var replayed = Play(Kind.Pinch, 60, _ => new MouseTouchEmulation(replay));
        Assert.Equal(played, replayed);
    }

    /// <summary>What the gesture changes, before it and every tenth of a second from its start to a little after its end.</summary>
    private static List<float> Play(Kind kind, double fps, Func<IInputSource, IInputSource>? compose = null, Action? ended = null)
    {
        using var player = new PlayerDriver(seed: 3);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(BuiltInContent.Catalogue.Entries[0].Id);
        UIController.Instance!.ToGame();
        UIController.Instance.SetCamViewMode();
        player.Wait(60);
        var backend = new HeadlessBackend(fps, new Gesture(fps, kind == Kind.MouseDrag, PathOf(kind)));
        var loop = new FrameLoop(backend, player.World, new FrameLoopOptions { ComposeInput = compose ?? (raw => new MouseTouchEmulation(raw)) });
        var readings = new List<float> { Reading(kind) };
        int steps = 0;
        // Every tenth of a second of game time, at a step that ends a frame at any of the rates (the first frame has one step, the next at 30 two).
        for (int mark = 1; mark <= 9; mark++)
        {
            while (steps < 1 + 6 * mark) steps += loop.RunFrame().Steps;
            readings.Add(Reading(kind));
        }
        ended?.Invoke();
        return readings;
    }
}
