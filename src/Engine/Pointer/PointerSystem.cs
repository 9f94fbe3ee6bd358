using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Pointer;

/// <summary>
/// Pointer events, once per frame in the Pointer phase, from the world's input (pointer position
/// and primary button; with mouse emulation from touches, finger 0). First the grids' page
/// controls are brought up to date and the UI is laid out. Then the pointer's target is found:
/// the topmost UI element under the pointer, handed to its receiver (the element or its nearest
/// ancestor with a selectable control or a behaviour with pointer callbacks); only when the
/// pointer is over no UI at all, the nearest collider hit by a <see cref="PhysicsRaycaster"/>'s
/// ray, handed on the same way. Callbacks, in this order within a frame:
/// exit (old target) and enter (new target) when the target changes; down on a press; up on a
/// release, to the object the press went down on, then click when the pointer is still on it.
/// Each goes to the active, enabled behaviours of the receiving object and, for a click, to a
/// button there (in component order); nothing goes to an inactive object or one whose
/// selectable control is not interactable.
/// </summary>
public sealed class PointerSystem : IWorldSystem
{
    private enum Callback { Enter, Exit, Down, Up, Click }

    private readonly UiLayout _layout = new();
    private SceneObject? _hovered;
    private SceneObject? _pressed;

    public FramePhase Phase => FramePhase.Pointer;

    /// <summary>The UI as laid out for this frame's pointer events.</summary>
    public UiLayout Layout => _layout;

    /// <summary>The pointer was over a UI element this frame (so 3D objects got nothing).</summary>
    public bool IsOverUi { get; private set; }

    /// <summary>What the pointer is on this frame: the receiver a click would go to (a control, or a 3D object), or none.</summary>
    public SceneObject? Target => _hovered != null ? _hovered : null;

    public void Run(World world)
    {
        foreach (var grid in world.All<GridLayout>())
            if (grid.SceneObject.ActiveInHierarchy) grid.UpdatePageControls();

        var input = world.Input;
        var position = input.PointerPosition;
        var screen = input.ScreenSize;
        _layout.Build(world, screen);
        bool underOverlay = false;
        foreach (var overlay in world.SystemsOf<IUiOverlay>()) underOverlay |= overlay.Covers(position, screen);
        var uiHit = underOverlay ? null : _layout.HitTest(position);
        IsOverUi = underOverlay || uiHit is not null;
        var target = underOverlay ? null : uiHit is { } node ? PointerTargets.Receiver(node.Object) : SceneTarget(world, position, screen);
        var e = new PointerEvent(position);

        if (!ReferenceEquals(target, _hovered))
        {
            SetHovered(_hovered, false);
            Send(world, Callback.Exit, _hovered, e);
            _hovered = target;
            SetHovered(target, true);
            Send(world, Callback.Enter, target, e);
        }
        if (input.PrimaryPressed)
        {
            _pressed = target;
            SetPressed(target, true);
            Send(world, Callback.Down, target, e);
        }
        if (input.PrimaryReleased)
        {
            var pressed = _pressed;
            _pressed = null;
            SetPressed(pressed, false);
            Send(world, Callback.Up, pressed, e);
            if (pressed != null && ReferenceEquals(pressed, target)) Send(world, Callback.Click, pressed, e);
        }
    }

    private static SceneObject? SceneTarget(World world, Vector2 position, Vector2 screen)
    {
        RaycastHit? nearest = null;
        foreach (var caster in world.All<PhysicsRaycaster>())
        {
            if (!caster.SceneObject.ActiveInHierarchy) continue;
            var camera = caster.GetComponent<Camera>();
            if (camera == null) continue;
            var hit = PhysicsQueries.Raycast(world, camera.ScreenPointToRay(position, screen), camera.FarClip);
            if (hit is { } h && (nearest is null || h.Distance < nearest.Value.Distance)) nearest = h;
        }
        var receiver = nearest is { } n ? PointerTargets.Receiver(n.Collider.SceneObject) : null;
        if (receiver != null) return receiver;
        return NearestOnScreen(world, position, screen);
    }

    /// <summary>The receiver whose collider centre lies nearest the pointer on screen, within a caster's pick radius.</summary>
    private static SceneObject? NearestOnScreen(World world, Vector2 position, Vector2 screen)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var caster in world.All<PhysicsRaycaster>())
        {
            if (caster.PickRadius <= 0f || !caster.SceneObject.ActiveInHierarchy) continue;
            var camera = caster.GetComponent<Camera>();
            if (camera == null) continue;
            float radius = caster.PickRadius * screen.Y;
            foreach (var collider in world.All<Collider>())
            {
                if (!collider.SceneObject.ActiveInHierarchy) continue;
                var p = camera.WorldToScreenPoint(collider.WorldShape.Center, screen);
                if (!(p.Z > 0f)) continue;
                float d = Vector2.Distance(new Vector2(p.X, p.Y), position);
                // The receiver is looked for only for a collider that would win: most are far off.
                if (!(d <= radius && d < bestDistance)) continue;
                var receiver = PointerTargets.Receiver(collider.SceneObject);
                if (receiver != null) { best = receiver; bestDistance = d; }
            }
        }
        return best;
    }

    private static void SetHovered(SceneObject? obj, bool hovered)
    {
        if (obj == null) return;
        var s = obj.GetComponent<Selectable>();
        if (s != null) s.IsHovered = hovered;
    }

    private static void SetPressed(SceneObject? obj, bool pressed)
    {
        if (obj == null) return;
        var s = obj.GetComponent<Selectable>();
        if (s != null) s.IsPressed = pressed;
    }

    private static void Send(World world, Callback callback, SceneObject? obj, PointerEvent e)
    {
        if (obj == null || !obj.ActiveInHierarchy) return;
        var selectable = obj.GetComponent<Selectable>();
        if (selectable != null && !selectable.Interactable) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c is Button button && callback == Callback.Click) Click(world, button);
            else if (c is Behaviour b && b.Created && b.IsActiveAndEnabled) Deliver(world, b, callback, e);
        }
    }

    private static void Click(World world, Button button)
    {
        try { button.OnClick.Invoke(); }
        catch (Exception ex) { world.Errors.Report(button, "click listener", ex); }
    }

    private static void Deliver(World world, Behaviour b, Callback callback, PointerEvent e)
    {
        switch (callback)
        {
            case Callback.Enter: world.Invoke(b, "pointer enter", x => x.RunPointerEnter(e)); break;
            case Callback.Exit: world.Invoke(b, "pointer exit", x => x.RunPointerExit(e)); break;
            case Callback.Down: world.Invoke(b, "pointer down", x => x.RunPointerDown(e)); break;
            case Callback.Up: world.Invoke(b, "pointer up", x => x.RunPointerUp(e)); break;
            case Callback.Click: world.Invoke(b, "pointer click", x => x.RunPointerClick(e)); break;
        }
    }
}
