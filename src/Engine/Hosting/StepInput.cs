using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// Hands the input of devices read once per drawn frame to a world that reads input once per
/// simulation step, so nothing is lost or counted twice whatever the display rate:
/// <list type="bullet">
/// <item>The first step after a read gets that read; further steps of the same drawn frame get
/// only what lasts (buttons held, the pointer where it is, fingers down where they last were, a
/// moving finger still moving, by nothing more): key presses, wheel turns, typed text, presses,
/// releases and finger movement belong to one step. A pinch thus goes on through the steps
/// between two reads, as at 60 frames a second, instead of seeing its fingers stop.</item>
/// <item>Reads that no step took yet (a display faster than 60 Hz) are merged: key presses, typed
/// text and wheel turns add up, the latest position wins. A read that would undo an edge still waiting (a
/// release after a waiting press) waits in turn for the step after, so a quick click is a press in
/// one step and a release in the next; so does a Control or Shift that changes after a waiting key
/// press, so a quick Ctrl+Z reaches its step with Control held.</item>
/// </list>
/// </summary>
public sealed class StepInput : IInputSource
{
    // Only edges queue reads, so the queue stays short; a source that flips every read must not grow it without end.
    private const int MaxWaiting = 8;

    private readonly IInputSource _devices;
    private readonly List<InputFrame> _waiting = new();
    private InputFrame _last = new();

    public StepInput(IInputSource devices) => _devices = devices;

    /// <summary>
    /// Reads the devices once; called once per drawn frame, before its steps. A device that reports
    /// its events gives a read for each, so an edge between two frames is kept like any other.
    /// </summary>
    public void Read(float frameSeconds)
    {
        if (_devices is not IEventInputSource events) Add(_devices.Next(frameSeconds));
        else foreach (var read in events.ReadEvents(frameSeconds)) Add(read);
    }

    /// <summary>Adds one read of the devices.</summary>
    public void Add(InputFrame read)
    {
        if (_waiting.Count == 0) { _waiting.Add(read); return; }
        var pending = _waiting[^1];
        var before = _waiting.Count > 1 ? _waiting[^2] : _last;
        if (_waiting.Count < MaxWaiting && !CanMerge(before, pending, read)) _waiting.Add(read);
        else _waiting[^1] = Merge(pending, read);
    }

    /// <summary>The input of the next step.</summary>
    public InputFrame Next(float stepSeconds)
    {
        if (_waiting.Count > 0)
        {
            _last = _waiting[0];
            _waiting.RemoveAt(0);
        }
        else _last = Lasting(_last);
        return _last;
    }

    /// <summary>False when <paramref name="read"/> undoes an edge that <paramref name="pending"/> still carries, moves the pointer away from it, or presses one of its keys again.</summary>
    private static bool CanMerge(InputFrame before, InputFrame pending, InputFrame read)
    {
        if (pending.PrimaryHeld != before.PrimaryHeld && read.PrimaryHeld != pending.PrimaryHeld) return false;
        // A press or release happens where it happened: a move after it waits for the next step.
        if (pending.PrimaryHeld != before.PrimaryHeld && read.PointerPosition != pending.PointerPosition) return false;
        // A key is pressed with the modifiers held at the time: letting go of Ctrl after Ctrl+Z waits for the next step.
        if (pending.KeysPressed.Length > 0 && (read.Control != pending.Control || read.LeftShift != pending.LeftShift)) return false;
        // The same key again is a second tap: it gets a step of its own.
        foreach (var key in read.KeysPressed)
            if (Array.IndexOf(pending.KeysPressed, key) >= 0) return false;
        foreach (var t in read.Touches)
        {
            if (Find(pending.Touches, t.FingerId) is not { } p) continue;
            if (p.Phase == TouchPhase.Began && Ends(t.Phase)) return false;
            if (Ends(p.Phase) && t.Phase == TouchPhase.Began) return false;
        }
        return true;
    }

    private static InputFrame Merge(InputFrame pending, InputFrame read) => read with
    {
        KeysPressed = pending.KeysPressed.Length == 0 ? read.KeysPressed : [.. pending.KeysPressed, .. read.KeysPressed],
        Text = pending.Text + read.Text,
        WheelDelta = pending.WheelDelta + read.WheelDelta,
        Touches = pending.Touches.Length == 0 ? read.Touches : MergeTouches(pending.Touches, read.Touches),
    };

    /// <summary>Each finger once: a waiting begin stays a begin, moves add up, fingers only the earlier read had are kept.</summary>
    private static Touch[] MergeTouches(Touch[] pending, Touch[] read)
    {
        var merged = new List<Touch>(read.Length + pending.Length);
        foreach (var t in read)
        {
            if (Find(pending, t.FingerId) is not { } p) { merged.Add(t); continue; }
            if (p.Phase == TouchPhase.Began) { merged.Add(t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Began }); continue; }
            var delta = p.DeltaPosition + t.DeltaPosition;
            var phase = Ends(t.Phase) ? t.Phase : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            merged.Add(t with { DeltaPosition = delta, Phase = phase });
        }
        foreach (var p in pending)
            if (Find(read, p.FingerId) is null) merged.Add(p);
        return merged.ToArray();
    }

    /// <summary>What carries on into a step without a read of its own: a finger that was moving is still moving, by nothing, where it last was.</summary>
    private static InputFrame Lasting(InputFrame f) => f with
    {
        WheelDelta = Vector2.Zero,
        KeysPressed = Array.Empty<string>(),
        Text = "",
        Touches = f.Touches.Length == 0
            ? f.Touches
            : f.Touches.Where(t => !Ends(t.Phase)).Select(t => t with { DeltaPosition = Vector2.Zero, Phase = t.Phase == TouchPhase.Moved ? TouchPhase.Moved : TouchPhase.Stationary }).ToArray(),
    };

    private static bool Ends(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private static Touch? Find(Touch[] touches, int fingerId)
    {
        foreach (var t in touches)
            if (t.FingerId == fingerId) return t;
        return null;
    }
}
