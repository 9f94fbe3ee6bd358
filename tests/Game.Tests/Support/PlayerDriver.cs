using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Input;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;

namespace Fireworks.Game.Tests.Support;

/// <summary>
/// Plays the real game scene headless the way a person would, with the mouse: taps on UI controls
/// found by path and on points of the 3D scene, at a fixed 1/60 s frame. The input goes through the
/// desktop's touch emulation, as in the window, and can be recorded to a file that the real
/// program replays frame for frame.
/// </summary>
public sealed class PlayerDriver : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly ScriptedInput _input;
    private readonly InputRecorder? _recorder;

    public PlayerDriver(ulong seed = 1, string? recordTo = null, int width = 1280, int height = 720)
        : this(seed, new ScriptedInput(width, height), recordTo, null) { }

    private PlayerDriver(ulong seed, ScriptedInput input, string? recordTo, InputReplay? replay)
    {
        StaticState.Reset();
        World = new World(seed);
        _input = input;
        IInputSource raw = replay ?? (IInputSource)_input;
        if (recordTo is not null) raw = _recorder = new InputRecorder(_input, recordTo);
        InputSystem.Use(World, new MouseTouchEmulation(raw));
        if (replay is not null) World.Input.Apply(new InputFrame { ScreenWidth = replay.ScreenWidth, ScreenHeight = replay.ScreenHeight });
        var assets = new AssetRegistry(ContentRoot.Default(), new[] { typeof(GameSession).Assembly });
        var errors = new StringWriter();
        if (!GameSession.Start(World, assets, errors)) throw new InvalidOperationException(errors.ToString());
    }

    /// <summary>
    /// The game played by a recording of the real program (one made with --record), step for step
    /// as the window played it, with the window's seed; <see cref="Replay"/> then says whether it has ended.
    /// </summary>
    public static PlayerDriver Replaying(string recording, ulong seed = 1)
    {
        var replay = new InputReplay(recording);
        var player = new PlayerDriver(seed, new ScriptedInput(replay.ScreenWidth, replay.ScreenHeight), null, replay);
        player.Replay = replay;
        return player;
    }

    public InputReplay? Replay { get; private set; }

    public World World { get; }

    /// <summary>The window's size as the game has it now.</summary>
    public Vector2 Screen => World.Input.ScreenSize;

    /// <summary>Called after every frame the driver runs (to watch what changes frame by frame).</summary>
    public Action? AfterFrame { get; set; }

    public void Wait(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            AfterFrame?.Invoke();
        }
    }

    public void WaitSeconds(float seconds) => Wait((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool WaitUntil(Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Frame; i++)
        {
            if (done()) return true;
            Wait(1);
        }
        return done();
    }

    /// <summary>Clicks the middle of the UI object at <paramref name="path"/> (a press, then a release one frame later).</summary>
    public void TapUi(string path) => TapUi(World.Find(path) ?? throw new ArgumentException($"no object {path}"));

    public void TapUi(SceneObject target)
    {
        var pointer = World.GetSystem<PointerSystem>() ?? throw new InvalidOperationException("no UI");
        if (!pointer.Layout.TryGetRect(target, out var rect)) throw new InvalidOperationException($"{target.Path} is not on screen");
        Tap(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
    }

    /// <summary>Turns the firework list's pages with its buttons until <paramref name="cell"/> shows, then taps it.</summary>
    public void TapListCell(SceneObject cell)
    {
        var grid = cell.Parent!.GetComponent<GridLayout>() ?? throw new InvalidOperationException($"{cell.Path} is not in a grid");
        int page = grid.PageOf(grid.Cells.IndexOf(cell));
        while (grid.Page < page) TapUi("Canvas/MenuPanel/NextPage");
        while (grid.Page > page) TapUi("Canvas/MenuPanel/PreviousPage");
        TapUi(cell);
    }

    /// <summary>Clicks where <paramref name="worldPoint"/> shows on screen.</summary>
    public void TapWorld(Vector3 worldPoint)
    {
        Tap(ScreenPoint(worldPoint));
    }

    /// <summary>Presses where <paramref name="from"/> shows on screen, drags over <paramref name="frames"/> frames to where <paramref name="to"/> shows, and lets go.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int frames = 12)
    {
        _input.PressAt(ScreenPoint(from)).DragTo(ScreenPoint(to), frames).Release();
        Wait(frames + 3);
    }

    /// <summary>Presses at screen point <paramref name="from"/>, drags over <paramref name="frames"/> frames to <paramref name="to"/>, and lets go (pixels, origin lower left).</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        _input.PressAt(from).DragTo(to, frames).Release();
        Wait(frames + 3);
    }

    /// <summary>Presses these keys in one frame, then runs two more.</summary>
    public void Keys(params string[] keys)
    {
        _input.Keys(keys);
        Wait(3);
    }

    /// <summary>Presses <paramref name="key"/> in one frame with a Control key held (Ctrl+Z), and Shift too if asked, then runs two more.</summary>
    public void Shortcut(string key, bool shift = false)
    {
        _input.Control(true).Shift(shift).Keys(key).Control(false).Shift(false);
        Wait(3);
    }

    /// <summary>One frame of real touches (a touch screen, not the mouse), then two more.</summary>
    public void Touches(params Touch[] touches)
    {
        _input.Touches(touches);
        Wait(3);
    }

    /// <summary>Types <paramref name="text"/> in one frame, then runs two more.</summary>
    public void Type(string text)
    {
        _input.Type(text);
        Wait(3);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> at screen point <paramref name="at"/>.</summary>
    public void Wheel(Vector2 at, float notches)
    {
        _input.DragTo(at).Wheel(notches);
        Wait(3);
    }

    private Vector2 ScreenPoint(Vector3 worldPoint)
    {
        var camera = World.MainCamera ?? throw new InvalidOperationException("no main camera");
        var p = camera.WorldToScreenPoint(worldPoint, World.Input.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Clicks at a screen point (pixels, origin lower left).</summary>
    public void Tap(Vector2 at)
    {
        _input.PressAt(at).Release();
        Wait(3);
    }

    public void Dispose() => _recorder?.Dispose();
}
