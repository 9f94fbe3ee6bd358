using System.Collections;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Time;

/// <summary>
/// A routine started by a behaviour. It runs at once up to its first wait; after that it resumes
/// between frames, never in the frame that started the wait, once its game or real seconds have
/// passed. Yielding null waits one frame. It ends with its routine or when its behaviour's object
/// is destroyed.
/// </summary>
public sealed class TimedSequence
{
    internal TimedSequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal long WaitStartFrame;
    internal double ResumeAt;
    internal bool RealTime;

    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}

/// <summary>Runs the timed sequences of one world.</summary>
public sealed class SequenceRunner
{
    private readonly World _world;
    private readonly List<TimedSequence> _running = new();

    internal SequenceRunner(World world) => _world = world;

    public int Count => _running.Count;

    internal TimedSequence Start(Behaviour owner, IEnumerator routine)
    {
        var seq = new TimedSequence(owner, routine);
        Step(seq);
        if (!seq.IsFinished) _running.Add(seq);
        return seq;
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal void ResumeDue()
    {
        var time = _world.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.IsFinished) continue;
            if (!seq.Owner) { seq.IsFinished = true; continue; }
            if (seq.WaitStartFrame >= time.FrameCount) continue;
            double now = seq.RealTime ? time.RealTime : time.PreciseTime;
            if (now + 1e-6 < seq.ResumeAt) continue;
            Step(seq);
        }
        _running.RemoveAll(s => s.IsFinished);
    }

    /// <summary>Ends the sequences of destroyed behaviours.</summary>
    internal void DropDestroyed() => _running.RemoveAll(s => s.IsFinished || !s.Owner);

    private void Step(TimedSequence seq)
    {
        bool more;
        try
        {
            more = seq.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _world.Errors.Report(seq.Owner, "timed sequence", e);
            seq.IsFinished = true;
            return;
        }
        if (!more) { seq.IsFinished = true; return; }
        var time = _world.Time;
        seq.WaitStartFrame = time.FrameCount;
        switch (seq.Routine.Current)
        {
            case RealWait w:
                seq.RealTime = true;
                seq.ResumeAt = time.RealTime + w.Seconds;
                break;
            case GameWait w:
                seq.RealTime = false;
                seq.ResumeAt = time.PreciseTime + w.Seconds;
                break;
            default:
                seq.RealTime = false;
                seq.ResumeAt = time.PreciseTime;
                break;
        }
    }
}
