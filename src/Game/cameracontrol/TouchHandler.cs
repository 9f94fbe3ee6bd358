using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// Turns touches (or, on the mouse path, the primary button, left shift and wheel) into gestures
/// once per frame, each calling one protected virtual operation that a subclass fills in. Deltas
/// are scaled to a reference resolution so gesture speeds do not depend on the screen size. The
/// touch path and the mouse path are in the other parts of the class.
/// </summary>
public partial class TouchHandler : Behaviour
{
    // Settings, set in the scene.
    public bool touchControl = true;
    internal float _doubleClickMaxTime = 0.1f;
    internal float _doubleClickMaxDistance = 5f;
    internal float _distanceToMove = 3f;
    internal float _doubleMoveDeltaPosOffset = 2f;
    internal bool _deltaPositionRelativeToResolution = true;
    internal Vector2 _baseResolution = new(667f, 1125f);

    // Screen size, measured when a recognizer is created and again every frame, so a resized
    // window or a switch to fullscreen scales gestures by the new size; shared by all recognizers.
    private static Vector2 _curResolution;

    // Runtime state; a zero vector or 0 means "none".
    internal Vector2 _mouseLeftStartPosition;
    internal Vector2 _mouseLeftLastPosition;
    internal float _mouseLeftLastTime;
    internal float _swapLastDistance;

    public TouchHandler() => Instance = this;

    public static TouchHandler? Instance { get; private set; }

    /// <summary>Raised after a double tap on the touch path, with the finger's touch record.</summary>
    public static event Action<Touch>? OnDoubleClick_event;

    static TouchHandler() => Singletons.Register(typeof(TouchHandler), () =>
    {
        Instance = null;
        OnDoubleClick_event = null;
        _curResolution = default;
    });

    public static Vector2 Resolution => _curResolution;
    public float ResolutionFactorX => _baseResolution.X / Resolution.X;
    public float ResolutionFactorY => _baseResolution.Y / Resolution.Y;

    public Vector2 RelativeDeltaPos(Vector2 deltaPos) => new(deltaPos.X * ResolutionFactorX, deltaPos.Y * ResolutionFactorY);

    /// <summary>Two fingers move in parallel when their frame deltas differ by at most <see cref="_doubleMoveDeltaPosOffset"/>.</summary>
    public bool IsDoubleMove(Vector3 deltaPosTouch1, Vector3 deltaPosTouch2) =>
        (deltaPosTouch1 - deltaPosTouch2).Length() <= _doubleMoveDeltaPosOffset;

    protected override void OnCreate()
    {
        Instance = this;
        var input = LiveWorld.Input;
        _curResolution = new Vector2(input.ScreenWidth, input.ScreenHeight);
        // The primary finger also drives the pointer and primary button that the preview drag reads.
        input.SimulateMouseWithTouches = true;
    }

    protected override void OnDestroy() => Instance = null;

    protected override void OnFrame()
    {
        MeasureScreen();
        UpdateTouchHandler();
    }

    private void MeasureScreen()
    {
        var input = LiveWorld.Input;
        if (input.ScreenWidth > 0 && input.ScreenHeight > 0) _curResolution = new Vector2(input.ScreenWidth, input.ScreenHeight);
    }

    protected virtual void ResetActionValues()
    {
        _mouseLeftLastPosition = Vector2.Zero;
        _mouseLeftLastTime = 0f;
    }

    protected virtual void UpdateTouchHandler()
    {
        if (touchControl) UpdateTouches();
        else UpdateMouse();
    }

    protected virtual void OnMouseMove(Vector2 deltaPos) { }
    protected virtual void OnMouseRotate(Vector2 deltaPos) => Log.Write("OnMouseRotate BASE");
    protected virtual void OnMouseClick() { }
    protected virtual void OnMouseDoubleClick() { }
    protected virtual void OnMouseScroll() { }
    protected virtual void OnMouseUp() { }
    protected virtual void OnMove(Touch touch) { }
    protected virtual void OnDoubleMove(Touch[] touches, Vector2 deltaPos) => Log.Write("OnDoubleMove");
    protected virtual void OnSwap(Touch[] touches, float deltaDistance) => Log.Write("OnSwap");
    protected virtual void OnClick(Touch touch) { }
    protected virtual void OnDoubleClick(Touch touch) { }
    protected virtual void OnCanceled(Touch touch) { }

    private Vector2 Scaled(Vector2 delta) => _deltaPositionRelativeToResolution ? RelativeDeltaPos(delta) : delta;

    /// <summary>The time since the previous press, which then becomes this one; the very first press gives 0.</summary>
    private float PressInterval()
    {
        float now = Time.Time;
        if (_mouseLeftLastTime == 0f) _mouseLeftLastTime = now;
        float interval = now - _mouseLeftLastTime;
        _mouseLeftLastTime = now;
        return interval;
    }

    /// <summary>Whether a start position is set and the pointer is still closer to it than the move threshold.</summary>
    private bool StillNearPress(Vector2 position) =>
        _mouseLeftStartPosition != Vector2.Zero && Vector2.Distance(_mouseLeftStartPosition, position) < _distanceToMove;
}
