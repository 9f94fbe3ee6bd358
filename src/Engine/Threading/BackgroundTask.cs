namespace Fireworks.Engine.Threading;

/// <summary>
/// Long work (reading and analysing a music track) on a thread of its own, below the game's
/// priority, so the frame goes on meanwhile; the game thread looks at <see cref="IsDone"/> each
/// frame and takes the result when it is there. Cancelling asks the work to stop at its next check.
/// </summary>
public sealed class BackgroundTask<T> : IDisposable
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Thread _thread;
    private T? _result;
    private Exception? _error;
    private volatile bool _done;

    public BackgroundTask(string name, Func<CancellationToken, T> work)
    {
        _thread = new Thread(() => Run(work)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name };
        _thread.Start();
    }

    public bool IsDone => _done;

    /// <summary>The work's result; none until it is done, or when it failed or was cancelled.</summary>
    public T? Result => _done ? _result : default;

    /// <summary>What the work threw, when it failed (not when it was cancelled).</summary>
    public Exception? Error => _done ? _error : null;

    /// <summary>Blocks until the work is done (for commands and tests, never the frame); returns its result.</summary>
    public T? Wait()
    {
        _thread.Join();
        return Result;
    }

    private void Run(Func<CancellationToken, T> work)
    {
        try
        {
            _result = work(_cancel.Token);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _error = e;
        }
        _done = true;
    }

    public void Cancel() => _cancel.Cancel();

    public void Dispose()
    {
        _cancel.Cancel();
        if (_done) _cancel.Dispose();
    }
}
