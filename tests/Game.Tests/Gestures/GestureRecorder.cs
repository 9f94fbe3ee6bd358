/*
 * Turns gesture callbacks into text, so that a test can compare a frame's gestures with one
 * string. Each callback override adds an entry to Calls, in the order the base recognizer makes
 * them, and Take joins the entries and empties the list. UseMouse and ScaleDeltas set fields of
 * the base class that tests cannot reach from outside.
 */
using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;

namespace Fireworks.Game.Tests.Gestures;

/// <summary>A recognizer that writes down every gesture call of a frame, with its scaled values.</summary>
public sealed class GestureRecorder : TouchHandler
{
    public readonly List<string> Calls = new();

    public void UseMouse() => touchControl = false;

    public void ScaleDeltas(bool scale) => _deltaPositionRelativeToResolution = scale;

    /// <summary>The calls since the last time this was asked, joined by "; ".</summary>
    public string Take()
    {
        // With no calls this gives an empty string, which is how a test row says that a frame
        // makes no gesture.
        var text = string.Join("; ", Calls);
        Calls.Clear();
        return text;
    }

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros: (10.5, 0) becomes "10.5,0".
    /// </summary>
    private static string V(Vector2 v) => $"{v.X:0.##},{v.Y:0.##}";

    protected override void OnMouseMove(Vector2 deltaPos) => Calls.Add($"MouseMove {V(deltaPos)}");
    protected override void OnMouseRotate(Vector2 deltaPos) => Calls.Add($"MouseRotate {V(deltaPos)}");
    protected override void OnMouseClick() => Calls.Add("MouseClick");
    protected override void OnMouseDoubleClick() => Calls.Add("MouseDoubleClick");
    protected override void OnMouseScroll() => Calls.Add("MouseScroll");
    protected override void OnMouseUp() => Calls.Add("MouseUp");
    protected override void OnMove(Touch touch) => Calls.Add($"Move {V(touch.DeltaPosition)}");
    protected override void OnDoubleMove(Touch[] touches, Vector2 deltaPos) => Calls.Add($"DoubleMove {V(deltaPos)}");
    protected override void OnSwap(Touch[] touches, float deltaDistance) => Calls.Add($"Swap {deltaDistance:0.##}");
    protected override void OnClick(Touch touch) => Calls.Add("Click");
    /// <summary>
    /// The base method is not called here, so TouchHandler must raise OnDoubleClick_event elsewhere
    /// for TouchPathTests to count it.
    /// </summary>
    protected override void OnDoubleClick(Touch touch) => Calls.Add("DoubleClick");
    protected override void OnCanceled(Touch touch) => Calls.Add("Canceled");
}
