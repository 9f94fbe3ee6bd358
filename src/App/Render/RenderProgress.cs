using System.Diagnostics;

namespace Fireworks.App.Render;

/// <summary>
/// The progress bar of a render on the terminal: frames done, frames per second, time left. The
/// length is the one asked for, or, for a show played until it is over, the show's estimated length
/// (<see cref="ShowLength"/>), stretched while the show goes on past it ("about"). Redrawn in place
/// a few times a second; on a file or pipe only the last line.
/// </summary>
public sealed class RenderProgress
{
    private const int BarWidth = 30;

    private readonly TextWriter _out;
    private int? _total;
    private readonly bool _estimated;
    private readonly double _fps;
    private readonly bool _live;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastDrawn = double.NegativeInfinity;

    /// <param name="totalFrames">Frames to render, when known (otherwise see <see cref="Expect"/>).</param>
    public RenderProgress(TextWriter output, int? totalFrames, double fps, bool live)
    {
        _out = output;
        _total = totalFrames;
        _estimated = totalFrames is null;
        _fps = fps;
        _live = live;
    }

    /// <summary>Without a set length: about how many frames the show will take.</summary>
    public void Expect(int frames)
    {
        if (_estimated) _total = frames;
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
        _out.WriteLine(Line(done, showSeconds, final: true) + "   ");
    }

    /// <summary>Frames per second of rendering so far.</summary>
    public double Rate(int done) => done / Math.Max(1e-6, _clock.Elapsed.TotalSeconds);

    private string Line(int done, double showSeconds, bool final = false)
    {
        double fps = Rate(done);
        if (_total is not { } expected) return $"{done} frames, {showSeconds:0.0} s of the show, {fps:0.0} frames/s";
        // A show still going past its estimate is given the quiet it needs at least.
        int total = !_estimated ? expected : final ? done : Math.Max(expected, done + (int)Math.Ceiling(ShowEnd.QuietSeconds * _fps));
        int filled = total == 0 ? BarWidth : (int)Math.Round(BarWidth * Math.Min(1.0, done / (double)total));
        var left = TimeSpan.FromSeconds(Math.Round(Math.Max(0, total - done) / Math.Max(fps, 1e-3)));
        string about = _estimated && !final ? "about " : "";
        return $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{about}{total} frames, {fps:0.0} frames/s, {about}{left:m\\:ss} left";
    }
}
