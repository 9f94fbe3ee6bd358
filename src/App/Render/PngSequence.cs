using System.Globalization;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>
/// A numbered PNG sequence (frame_000001.png, ...) in a folder, beside which the sound's WAV lies.
/// Frames are encoded on the thread pool, a few at a time, while the next ones render; each is
/// written safely (<see cref="SafeFile"/>), so there is never a half-written frame. When one cannot
/// be written (the disk is full), the sequence stops there and keeps the frames before it.
/// </summary>
public sealed class PngSequence : IFrameSink
{
    public const string Pattern = "frame_%06d.png";

    private readonly string _folder;
    private readonly double _fps;
    private readonly FileStore _store;
    private readonly SemaphoreSlim _slots = new(Math.Max(2, Environment.ProcessorCount / 4));
    private readonly List<Task> _pending = new();
    private readonly object _gate = new();
    private int _next = 1;
    private int _firstFailed = int.MaxValue;
    private readonly HashSet<int> _written = new();
    private string? _problem;

    public PngSequence(string folder, double fps, FileStore? store = null)
    {
        _folder = folder;
        _fps = fps;
        _store = store ?? FileStore.Disk;
        _store.CreateFolder(folder);
    }

    public static string FrameName(int number) => $"frame_{number:000000}.png";

    public string? Problem
    {
        get { lock (_gate) return _problem; }
    }

    public void Write(VideoFrame frame)
    {
        if (Problem is not null) return;
        int number = _next++;
        string path = Path.Combine(_folder, FrameName(number));
        _slots.Wait();
        _pending.RemoveAll(t => t.IsCompleted);
        _pending.Add(Task.Run(() =>
        {
            try
            {
                if (SafeFile.TryWrite(path, PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height, new PngLayout(BottomUp: true)), out var problem, _store)) Wrote(number);
                else Failed(number, problem);
            }
            finally { _slots.Release(); }
        }));
    }

    private void Wrote(int number)
    {
        lock (_gate) _written.Add(number);
    }

    private void Failed(int number, string problem)
    {
        lock (_gate)
        {
            _problem ??= problem;
            _firstFailed = Math.Min(_firstFailed, number);
        }
    }

    public string Finish(string wav, int frames)
    {
        Task.WaitAll(_pending.ToArray());
        int kept = Math.Min(frames, _firstFailed - 1);
        // Frames written after the first that failed would follow a gap; an older render's frames past this one's end are not of it.
        foreach (var (number, stale) in FramesAbove(kept))
            if (number > frames || _written.Contains(number)) TryDelete(stale);
        string rate = _fps.ToString(CultureInfo.InvariantCulture);
        return $"{Counted.Of(kept, "frame")} and the sound are in {_folder}; to join them into a video:\n" +
               $"  ffmpeg -framerate {rate} -i \"{Path.Combine(_folder, Pattern)}\" -i \"{wav}\" -c:v libx264 -pix_fmt yuv420p -c:a aac -b:a 192k -shortest \"{_folder}.mp4\"";
    }

    private List<(int number, string path)> FramesAbove(int last)
    {
        var frames = new List<(int, string)>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(_folder, "frame_*.png"))
                if (int.TryParse(Path.GetFileNameWithoutExtension(file).AsSpan("frame_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > last)
                    frames.Add((n, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return frames;
    }

    private void TryDelete(string path)
    {
        try { _store.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Task.WaitAll(_pending.ToArray());
}
