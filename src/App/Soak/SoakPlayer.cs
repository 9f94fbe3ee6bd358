using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.App.Soak;

/// <summary>
/// Plays the game scene headless as a restless player would, with the mouse, one cycle at a time:
/// pick the next firework in the menu, enter the game, switch day and night now and then, light the
/// firework, orbit and zoom the camera, sometimes take the wide view, watch, and go back to the menu
/// with Escape. Every action is real input through the desktop's touch emulation, at 1/60 s a step.
/// Fireworks stay in the scene in the game, all at the launch site, so before each pick the soak
/// removes the last one with <see cref="PyrotechnicsController.DestroySpawnedPyro"/> (which also
/// sweeps its leftovers): the scene then stops growing, and memory that still grows is a leak.
/// </summary>
internal sealed class SoakPlayer : IDisposable
{
    public const float Step = 1f / 60f;
    private const int Width = 1280, Height = 720;

    private readonly World _world;
    private readonly Input _input = new();
    private readonly HeadlessBackend _backend;
    private readonly FrameLoop _loop;
    private readonly Action<FrameLoop.FrameTimes> _afterFrame;
    private int _cycle;

    /// <summary>Runs <paramref name="world"/> in the game's frame loop on a headless backend, one step a frame.</summary>
    public SoakPlayer(World world, Action<FrameLoop.FrameTimes> afterFrame)
    {
        _world = world;
        _afterFrame = afterFrame;
        _backend = new HeadlessBackend(1 / Step, _input);
        _loop = new FrameLoop(_backend, world, new FrameLoopOptions { Lockstep = true, ComposeInput = raw => new MouseTouchEmulation(raw) });
    }

    /// <summary>Completed cycles; a cycle that found nothing to tap still counts, so the soak always moves on.</summary>
    public int Cycles => _cycle;

    /// <summary>Cycles whose tap lit the firework.</summary>
    public int Lit { get; private set; }

    /// <summary>One pick, light, look around and menu trip.</summary>
    public void PlayOneCycle()
    {
        var ui = UIController.Instance;
        var catalogue = PyrotechnicsController.Instance;
        var cells = ui == null ? new List<FireworkCell>() : ui.ui_pyroList.Where(c => OnScreen(c.SceneObject)).ToList();
        _cycle++;
        if (catalogue != null) catalogue.DestroySpawnedPyro();
        if (cells.Count == 0 || MainController.state != GameState.InMenu)
        {
            BackToMenu();
            Wait(1f);
            return;
        }
        Tap(cells[_cycle % cells.Count].SceneObject);
        WaitUntil(() => MainController.state == GameState.InGame, 3f);
        Wait(2.2f); // the camera frames the new firework
        if (_cycle % 2 == 0) TapPath("Canvas/GamePanel/Night");
        var item = catalogue != null ? catalogue.SpawnedPyro : null;
        var body = item != null ? item.SceneObject.GetComponent<BoxCollider>() : null;
        if (body != null) TapWorld(body.WorldCenter);
        if (item != null && item.Lit) Lit++;
        Orbit();
        if (_cycle % 3 == 0) TapPath("Canvas/GamePanel/WideView");
        Wait(6f + _cycle % 5);
        BackToMenu();
        Wait(1f);
    }

    private void Orbit()
    {
        _input.Add(new InputFrame { PointerPosition = new Vector2(500, 300), PrimaryHeld = true });
        for (int i = 1; i <= 40; i++)
            _input.Add(new InputFrame { PointerPosition = new Vector2(500 + i * 6, 300 + MathF.Sin(i * 0.2f) * 40), PrimaryHeld = true });
        _input.Add(new InputFrame { PointerPosition = new Vector2(740, 300) });
        for (int i = 0; i < 6; i++) _input.Add(new InputFrame { PointerPosition = new Vector2(640, 360), WheelDelta = new Vector2(0, i < 3 ? 1 : -1) });
        Drain();
    }

    private void TapPath(string path)
    {
        var target = _world.Find(path);
        if (target != null) Tap(target);
    }

    private void Tap(SceneObject target)
    {
        if (RectOf(target) is { } rect) Tap(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
    }

    // Cells on later pages of the list lie outside the screen.
    private bool OnScreen(SceneObject target) =>
        RectOf(target) is { } r && r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Width && r.Y + r.Height <= Height;

    private UiRect? RectOf(SceneObject target)
    {
        var pointer = _world.GetSystem<PointerSystem>();
        return pointer != null && pointer.Layout.TryGetRect(target, out var rect) ? rect : null;
    }

    private void TapWorld(Vector3 point)
    {
        var camera = _world.MainCamera;
        if (camera == null) return;
        var p = camera.WorldToScreenPoint(point, _world.Input.ScreenSize);
        Tap(new Vector2(p.X, p.Y));
    }

    private void Tap(Vector2 at)
    {
        _input.Add(new InputFrame { PointerPosition = at, PrimaryHeld = true });
        _input.Add(new InputFrame { PointerPosition = at });
        Drain();
        Wait(0.05f);
    }

    // Escape in the menu would quit the game, so only from the game.
    private void BackToMenu()
    {
        if (MainController.state != GameState.InGame) return;
        _input.Add(new InputFrame { KeysPressed = new[] { KeyboardShortcuts.BackKey } });
        Drain();
    }

    private void Wait(float seconds)
    {
        for (int i = 0; i < seconds / Step; i++) StepOnce();
    }

    private void WaitUntil(Func<bool> done, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / Step && !done(); i++) StepOnce();
    }

    private void Drain()
    {
        while (_input.Pending > 0) StepOnce();
    }

    private void StepOnce() => _afterFrame(_loop.RunFrame());

    public void Dispose() => _backend.Dispose();

    /// <summary>Queued frames, given out once each and then forgotten, so a long soak keeps no history.</summary>
    private sealed class Input : IInputSource
    {
        private readonly Queue<InputFrame> _queue = new();
        private InputFrame _rest = new() { ScreenWidth = Width, ScreenHeight = Height };

        public int Pending => _queue.Count;

        public void Add(InputFrame frame) => _queue.Enqueue(frame with { ScreenWidth = Width, ScreenHeight = Height });

        public InputFrame Next(float frameSeconds)
        {
            if (!_queue.TryDequeue(out var frame)) return _rest;
            _rest = new InputFrame { PointerPosition = frame.PointerPosition, PrimaryHeld = frame.PrimaryHeld, ScreenWidth = Width, ScreenHeight = Height };
            return frame;
        }
    }
}
