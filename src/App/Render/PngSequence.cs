using System.Globalization;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>
/// A numbered PNG sequence (frame_000001.png, ...) in a folder, beside which the sound's WAV lies.
/// Frames are encoded on the thread pool, a few at a time, while the next ones render.
/// </summary>
public sealed class PngSequence : IFrameSink
{
    public const string Pattern = "frame_%06d.png";

    private readonly string _folder;
    private readonly double _fps;
    private readonly SemaphoreSlim _slots = new(Math.Max(2, Environment.ProcessorCount / 4));
    private readonly List<Task> _pending = new();
    private int _next = 1;

    public PngSequence(string folder, double fps)
    {
        _folder = folder;
        _fps = fps;
        Directory.CreateDirectory(folder);
    }

    public static string FrameName(int number) => $"frame_{number:000000}.png";

    public void Write(VideoFrame frame)
    {
        string path = Path.Combine(_folder, FrameName(_next++));
        _slots.Wait();
        _pending.RemoveAll(t => t.IsCompleted);
        _pending.Add(Task.Run(() =>
        {
            try { File.WriteAllBytes(path, PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height, new PngLayout(BottomUp: true))); }
            finally { _slots.Release(); }
        }));
    }

    public string Finish(string wav, int frames)
    {
        Task.WaitAll(_pending.ToArray());
        string rate = _fps.ToString(CultureInfo.InvariantCulture);
        return $"{frames} frames and the sound are in {_folder}; to join them into a video:\n" +
               $"  ffmpeg -framerate {rate} -i \"{Path.Combine(_folder, Pattern)}\" -i \"{wav}\" -c:v libx264 -pix_fmt yuv420p -c:a aac -b:a 192k -shortest \"{_folder}.mp4\"";
    }

    public void Dispose() => Task.WaitAll(_pending.ToArray());
}
