using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Hosting;

/// <summary>
/// Hands the input of devices read once per drawn frame to a world that reads input once per
/// simulation step, so nothing is lost or counted twice and a gesture means the same whatever the
/// display rate:
/// <list type="bullet">
/// <item>Each step finds the fingers, and the pointer unless its button just went down or up,
/// where they were at the step's own time, between the frame's read and the one before: a frame
/// of two steps at 30 Hz gives each half the way, a step at 144 Hz the way up to its time, the
/// rest going to the next. Every step's finger movement is the movement since the step before, so
/// a drag turns the camera as far, and a pinch (which zooms by how far its fingers have spread in
/// every step) zooms as far, as at 60 frames a second.</item>
/// <item>Key presses, wheel turns, typed text, presses, releases and fingers put down or lifted
/// belong to the first step after their read. Reads that no step took yet (a display faster than
/// 60 Hz) are merged: key presses, typed text and wheel turns add up. A read that would undo an
/// edge still waiting (a release after a waiting press) waits in turn for the step after, so a
/// quick click is a press in one step and a release in the next; so does a Control or Shift that
/// changes after a waiting key press, so a quick Ctrl+Z reaches its step with Control held.</item>
/// </list>
/// </summary>
public sealed class StepInput : IInputSource
{
    // Only edges queue reads, so the queue stays short; a source that flips every read must not grow it without end.
    private const int MaxWaiting = 8;

    private readonly IInputSource _devices;
    private readonly List<InputFrame> _waiting = new();
    private InputFrame _last = new();
    // The devices at the frame's read and at the one before, and when each of the frame's steps
    // falls between them (0 at the read before, 1 at this one); only while one read waits for
    // the steps: several are edges, each taken where it happened.
    private InputFrame _readBefore = new(), _readNow = new();
    private readonly Queue<float> _stepShares = new();
    private bool _sharedOut;

    public StepInput(IInputSource devices) => _devices = devices;

    /// <summary>
    /// Reads the devices once; called once per drawn frame, <paramref name="frameSeconds"/> after
    /// the last, before its <paramref name="steps"/> steps, the last of which comes
    /// <paramref name="owedSeconds"/> before this read (the time owed to the next frame's steps).
    /// A device that reports its events gives a read for each, so an edge between two frames is
    /// kept like any other.
    /// </summary>
    public void Read(float frameSeconds, int steps, double owedSeconds)
    {
        _readBefore = _readNow;
        if (_devices is not IEventInputSource events) Add(_devices.Next(frameSeconds));
        else foreach (var read in events.ReadEvents(frameSeconds)) Add(read);
        _stepShares.Clear();
        _sharedOut = _waiting.Count == 1;
        for (int left = steps - 1; left >= 0; left--)
        {
            double before = owedSeconds + left * FixedStepClock.StepSeconds;
            _stepShares.Enqueue(frameSeconds > 0 ? (float)Math.Clamp(1.0 - before / frameSeconds, 0.0, 1.0) : 1f);
        }
    }

    /// <summary>Adds one read of the devices.</summary>
    public void Add(InputFrame read)
    {
        _readNow = read;
        if (_waiting.Count == 0) { _waiting.Add(read); return; }
        var pending = _waiting[^1];
        var before = _waiting.Count > 1 ? _waiting[^2] : _last;
        if (_waiting.Count < MaxWaiting && !CanMerge(before, pending, read)) _waiting.Add(read);
        else _waiting[^1] = Merge(pending, read);
    }

    /// <summary>The input of the next step.</summary>
    public InputFrame Next(float stepSeconds)
    {
        InputFrame frame;
        if (_waiting.Count > 0)
        {
            frame = _waiting[0];
            _waiting.RemoveAt(0);
        }
        else frame = Lasting(_last);
        float share = _stepShares.Count > 0 ? _stepShares.Dequeue() : 1f;
        if (_sharedOut) frame = AtStepTime(frame, share);
        _last = frame;
        return frame;
    }

    /// <summary>The frame with fingers that stay down, and the pointer unless its button changed, where they were <paramref name="share"/> of the way between the two reads.</summary>
    private InputFrame AtStepTime(InputFrame frame, float share)
    {
        var touches = frame.Touches.Length == 0 ? frame.Touches : new Touch[frame.Touches.Length];
        for (int i = 0; i < touches.Length; i++) touches[i] = FingerAt(frame.Touches[i], share);
        bool glides = frame.PrimaryHeld == _last.PrimaryHeld;
        return frame with
        {
            Touches = touches,
            PointerPosition = glides ? Between(_readBefore.PointerPosition, _readNow.PointerPosition, share) : frame.PointerPosition,
        };
    }

    /// <summary>A finger that was down in the step before: where it was at this step's time, moved by the way since that step.</summary>
    private Touch FingerAt(Touch t, float share)
    {
        if (t.Phase == TouchPhase.Began || Find(_last.Touches, t.FingerId) is not { } last || Ends(last.Phase)) return t;
        var position = t.Position;
        if (!Ends(t.Phase) && Find(_readBefore.Touches, t.FingerId) is { } from && Find(_readNow.Touches, t.FingerId) is { } to && !Ends(to.Phase))
            position = Between(from.Position, to.Position, share);
        var delta = position - last.Position;
        var phase = Ends(t.Phase) ? t.Phase : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return t with { Position = position, DeltaPosition = delta, Phase = phase };
    }

    private static Vector2 Between(Vector2 from, Vector2 to, float share) => share >= 1f ? to : Vector2.Lerp(from, to, share);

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

    /// <summary>What carries on from a step into the next without a new read: state, and fingers held where they are.</summary>
    private static InputFrame Lasting(InputFrame f) => f with
    {
        WheelDelta = Vector2.Zero,
        KeysPressed = Array.Empty<string>(),
        Text = "",
        Touches = f.Touches.Length == 0
            ? f.Touches
            : f.Touches.Where(t => !Ends(t.Phase)).Select(t => t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary }).ToArray(),
    };

    private static bool Ends(TouchPhase phase) => phase is TouchPhase.Ended or TouchPhase.Canceled;

    private static Touch? Find(Touch[] touches, int fingerId)
    {
        foreach (var t in touches)
            if (t.FingerId == fingerId) return t;
        return null;
    }
}
