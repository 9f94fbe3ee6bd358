using System.Diagnostics;
using System.Globalization;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Render;

/// <summary>Where the rendered pictures go, frame after frame; <see cref="Finish"/> completes the output with the sound.</summary>
public interface IFrameSink : IDisposable
{
    void Write(VideoFrame frame);

    /// <summary>Waits for every written frame, then joins the sound in <paramref name="wav"/>; returns what to tell the player.</summary>
    string Finish(string wav, int frames);
}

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
            try { File.WriteAllBytes(path, PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height)); }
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

/// <summary>
/// One MP4 through ffmpeg: raw frames (rows from the bottom, hence the flip) go down a pipe into an H.264 encoder as they render; at the
/// end the sound is added as AAC, without encoding the pictures again.
/// </summary>
public sealed class FfmpegVideo : IFrameSink
{
    private readonly string _output;
    private readonly string _pictures;
    private readonly Process _encoder;
    private readonly Stream _pipe;

    public FfmpegVideo(string ffmpeg, string output, int width, int height, double fps)
    {
        _output = output;
        _pictures = output + ".video.mp4";
        string rate = fps.ToString(CultureInfo.InvariantCulture);
        _encoder = Start(ffmpeg, $"-y -loglevel error -f rawvideo -pix_fmt rgba -s {width}x{height} -r {rate} -i - -vf vflip " +
                                 $"-c:v libx264 -pix_fmt yuv420p -preset medium -crf 18 \"{_pictures}\"", input: true);
        _pipe = _encoder.StandardInput.BaseStream;
        Ffmpeg = ffmpeg;
    }

    private string Ffmpeg { get; }

    /// <summary>ffmpeg on the PATH, or none.</summary>
    public static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg")).FirstOrDefault(File.Exists);

    public void Write(VideoFrame frame) => _pipe.Write(frame.Rgba);

    public string Finish(string wav, int frames)
    {
        _pipe.Dispose();
        _encoder.WaitForExit();
        if (_encoder.ExitCode != 0) return $"ffmpeg could not encode the pictures (exit code {_encoder.ExitCode}); the sound is in {wav}";
        using var mux = Start(Ffmpeg, $"-y -loglevel error -i \"{_pictures}\" -i \"{wav}\" -c:v copy -c:a aac -b:a 192k -shortest -movflags +faststart \"{_output}\"", input: false);
        mux.WaitForExit();
        if (mux.ExitCode != 0) return $"ffmpeg could not add the sound (exit code {mux.ExitCode}); the pictures are in {_pictures}, the sound in {wav}";
        File.Delete(_pictures);
        File.Delete(wav);
        return $"{frames} frames with their sound are in {_output}";
    }

    private static Process Start(string ffmpeg, string arguments, bool input)
    {
        var psi = new ProcessStartInfo(ffmpeg, arguments) { RedirectStandardInput = input, UseShellExecute = false };
        return Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
    }

    public void Dispose()
    {
        _pipe.Dispose();
        if (!_encoder.HasExited) _encoder.WaitForExit();
        _encoder.Dispose();
    }
}
