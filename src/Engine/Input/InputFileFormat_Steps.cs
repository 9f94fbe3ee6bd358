using System.Numerics;

namespace Fireworks.Engine.Input;

// Version 2: each step's line says what happened in it, from the state the step before left.
internal static partial class InputFileFormat
{
    public sealed class StepLine
    {
        public float[]? Move { get; set; }
        public float[]? Press { get; set; }
        public float[]? Release { get; set; }
        public float[]? Wheel { get; set; }
        public string[]? Keys { get; set; }
        public string? Text { get; set; }
        public bool? Shift { get; set; }
        public bool? Ctrl { get; set; }
        public int[]? Screen { get; set; }
        public TouchLine[]? Touches { get; set; }
        public bool FromMouse { get; set; }
    }

    /// <summary>What happened in step <paramref name="f"/> after the step <paramref name="before"/>: a press or release where it was, else a move; wheel, keys, typed text and touches of the step; shift, control and screen when they changed.</summary>
    public static StepLine ToStepLine(InputFrame before, InputFrame f)
    {
        bool edge = f.PrimaryHeld != before.PrimaryHeld;
        var at = Pair(f.PointerPosition);
        return new StepLine
        {
            Press = edge && f.PrimaryHeld ? at : null,
            Release = edge && !f.PrimaryHeld ? at : null,
            Move = !edge && f.PointerPosition != before.PointerPosition ? at : null,
            Wheel = f.WheelDelta == Vector2.Zero ? null : Pair(f.WheelDelta),
            Keys = f.KeysPressed.Length == 0 ? null : f.KeysPressed,
            Text = f.Text.Length == 0 ? null : f.Text,
            Shift = f.LeftShift != before.LeftShift ? f.LeftShift : null,
            Ctrl = f.Control != before.Control ? f.Control : null,
            Screen = f.ScreenWidth != before.ScreenWidth || f.ScreenHeight != before.ScreenHeight ? new[] { f.ScreenWidth, f.ScreenHeight } : null,
            Touches = TouchLines(f.Touches),
            FromMouse = f.TouchesFromMouse,
        };
    }

    /// <summary>The step a line stands for, after the step <paramref name="before"/>; throws <see cref="FormatException"/> naming the bad value.</summary>
    public static InputFrame FromStepLine(InputFrame before, StepLine line)
    {
        if ((line.Move is null ? 0 : 1) + (line.Press is null ? 0 : 1) + (line.Release is null ? 0 : 1) > 1)
            throw new FormatException("expected at most one of move, press and release in a step");
        var f = before with { WheelDelta = Vector2.Zero, KeysPressed = Array.Empty<string>(), Text = line.Text ?? "", Touches = Touches(line.Touches), TouchesFromMouse = line.FromMouse };
        if (line.Move is { } move) f = f with { PointerPosition = Vector("move", move) };
        if (line.Press is { } press) f = f with { PointerPosition = Vector("press", press), PrimaryHeld = true };
        if (line.Release is { } release) f = f with { PointerPosition = Vector("release", release), PrimaryHeld = false };
        if (line.Wheel is { } wheel) f = f with { WheelDelta = Vector("wheel", wheel) };
        if (line.Keys is { } keys) f = f with { KeysPressed = keys };
        if (line.Shift is { } shift) f = f with { LeftShift = shift };
        if (line.Ctrl is { } ctrl) f = f with { Control = ctrl };
        if (line.Screen is { } screen)
        {
            if (screen.Length != 2 || screen[0] <= 0 || screen[1] <= 0 || screen[0] > Hosting.WindowLimits.MaxSide || screen[1] > Hosting.WindowLimits.MaxSide)
                throw new FormatException($"screen: expected two whole numbers [width, height] from 1 to {Hosting.WindowLimits.MaxSide}");
            f = f with { ScreenWidth = screen[0], ScreenHeight = screen[1] };
        }
        return f;
    }
}
