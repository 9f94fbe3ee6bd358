using System.Diagnostics;

namespace Fireworks.App.Render;

/// <summary>
/// The progress bar of a render on the terminal: frames done, frames per second, time left (when
/// the length is known). Redrawn in place a few times a second; on a file or pipe only the last line.
/// </summary>
public sealed class RenderProgress
{
    private const int BarWidth = 30;

    private readonly TextWriter _out;
    private readonly int? _total;
    private readonly bool _live;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastDrawn = double.NegativeInfinity;

    public RenderProgress(TextWriter output, int? totalFrames, bool live)
    {
        _out = output;
        _total = totalFrames;
        _live = live;
    }

    public void Frame(int done, double showSeconds)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (!_live || now - _lastDrawn < 0.2) return;
        _lastDrawn = now;
        _out.Write("\r" + Line(done, showSeconds) + "   ");
    }

    public void Done(int done, double showSeconds)
    {
        if (_live) _out.Write("\r");
        _out.WriteLine(Line(done, showSeconds) + "   ");
    }

    /// <summary>Frames per second of rendering so far.</summary>
    public double Rate(int done) => done / Math.Max(1e-6, _clock.Elapsed.TotalSeconds);

    private string Line(int done, double showSeconds)
    {
        double fps = Rate(done);
        if (_total is not { } total) return $"{done} frames, {showSeconds:0.0} s of the show, {fps:0.0} frames/s";
        int filled = total == 0 ? BarWidth : (int)Math.Round(BarWidth * Math.Min(1.0, done / (double)total));
        var left = TimeSpan.FromSeconds(Math.Round(Math.Max(0, total - done) / Math.Max(fps, 1e-3)));
        return $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} frames, {fps:0.0} frames/s, {left:m\\:ss} left";
    }
}
